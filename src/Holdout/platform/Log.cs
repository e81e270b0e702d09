/*
 * Prefixes each message with its level, keeps the newest lines in memory up to a cap and passes
 * each one to an optional sink.
 */
namespace Holdout.Platform;

/// <summary>Diagnostics go here; nothing in the game depends on them.</summary>
public sealed class Log
{
    public List<string> Lines { get; } = new();
    public int ErrorCount { get; private set; }
    public Action<string>? Sink { get; set; } = s => Console.Error.WriteLine(s);
    public int MaxLines { get; set; } = 2000;

    public void Info(string s) => Add("[info] " + s);
    public void Warn(string s) => Add("[warn] " + s);
    public void Error(string s) { ErrorCount++; Add("[error] " + s); }

    private void Add(string s)
    {
        // The oldest line makes room for the new one; ErrorCount is unaffected.
        if (Lines.Count >= MaxLines) Lines.RemoveAt(0);
        Lines.Add(s);
        Sink?.Invoke(s);
    }
}
