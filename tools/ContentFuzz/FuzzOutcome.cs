namespace Redoubt.Tools.ContentFuzz;

/// <summary>How one fuzzed case ended.</summary>
public enum FuzzOutcome
{
    /// <summary>Played to its end or limit with nothing to say.</summary>
    Clean,

    /// <summary>Played to its end or limit; the damage was refused or repaired with warnings.</summary>
    Warned,

    /// <summary>An exception escaped, or a component callback threw.</summary>
    Exception,

    /// <summary>The case did not end within its wall-clock limit.</summary>
    Hang,
}
