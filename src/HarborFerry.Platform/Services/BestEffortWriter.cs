using System.Text;

namespace HarborFerry.Platform.Services;

/// <summary>
/// Console output that never throws: a full disk, a closed descriptor or a broken pipe behind stdout or
/// stderr must not stop the game or the save due next. After the first failure the writer goes quiet.
/// </summary>
public sealed class BestEffortWriter(TextWriter inner) : TextWriter
{
    volatile bool _broken;

    /// <summary>True once a write failed; nothing more is tried.</summary>
    public bool Broken => _broken;

    public override Encoding Encoding => inner.Encoding;

    /// <summary>Wraps the process's stdout and stderr.</summary>
    public static void Install()
    {
        if (Console.Out is not BestEffortWriter) Console.SetOut(new BestEffortWriter(Console.Out));
        if (Console.Error is not BestEffortWriter) Console.SetError(new BestEffortWriter(Console.Error));
    }

    public override void Write(char value) => Try(() => inner.Write(value));
    public override void Write(string? value) => Try(() => inner.Write(value));
    public override void Write(char[] buffer, int index, int count) => Try(() => inner.Write(buffer, index, count));
    public override void WriteLine() => Try(inner.WriteLine);
    public override void WriteLine(string? value) => Try(() => inner.WriteLine(value));
    public override void Flush() => Try(inner.Flush);

    void Try(Action write)
    {
        if (_broken) return;
        try { write(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
        {
            _broken = true;
        }
    }
}
