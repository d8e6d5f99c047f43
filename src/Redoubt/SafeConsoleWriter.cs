using System.Text;

namespace Redoubt;

/// <summary>
/// Wraps the console's output so that a closed or full stream (the game started with its
/// output closed, piped into a program that quit, or sent to a full disk) never stops the
/// game: the first failure silences the stream, and the game plays on.
/// </summary>
public sealed class SafeConsoleWriter : TextWriter
{
    private readonly TextWriter inner;

    public SafeConsoleWriter(TextWriter inner)
    {
        this.inner = inner;
    }

    /// <summary>True once a write has failed; later lines are dropped.</summary>
    public bool Broken { get; private set; }

    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value) => Guard(static (w, v) => w.Write(v), value);

    public override void Write(string? value) => Guard(static (w, v) => w.Write(v), value);

    public override void Write(char[] buffer, int index, int count) => Guard(static (w, v) => w.Write(v.buffer, v.index, v.count), (buffer, index, count));

    public override void WriteLine(string? value) => Guard(static (w, v) => w.WriteLine(v), value);

    public override void WriteLine() => Guard(static (w, _) => w.WriteLine(), 0);

    public override void Flush() => Guard(static (w, _) => w.Flush(), 0);

    /// <summary>Puts safe writers in front of the console's output and error streams.</summary>
    public static void Install()
    {
        if (Console.Out is not SafeConsoleWriter)
            Console.SetOut(new SafeConsoleWriter(Console.Out));
        if (Console.Error is not SafeConsoleWriter)
            Console.SetError(new SafeConsoleWriter(Console.Error));
    }

    private void Guard<T>(Action<TextWriter, T> write, T value)
    {
        if (Broken)
            return;
        try
        {
            write(inner, value);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            Broken = true;
        }
    }
}
