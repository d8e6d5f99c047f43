namespace Redoubt.Tools.ContentFuzz;

/// <summary>One case: what was done to which file, and how the run took it.</summary>
public sealed class FuzzResult
{
    public int Seed { get; init; }

    public List<string> Mutations { get; } = new();

    public FuzzOutcome Outcome { get; set; }

    public string? Detail { get; set; }

    /// <summary>Warnings written while the content loaded that name no file (a refusal should say where).</summary>
    public List<string> UnnamedRefusals { get; } = new();

    public int Warnings { get; set; }

    /// <summary>Every warning and error line of the case (kept only when asked for, with --show).</summary>
    public List<string> Lines { get; } = new();

    public int LogLines { get; set; }

    public double Seconds { get; set; }

    public string Describe() => $"seed {Seed} [{string.Join("; ", Mutations)}]: {Outcome}{(Detail is null ? "" : " — " + Detail)}";
}
