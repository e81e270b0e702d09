using Holdout.Platform;

namespace Holdout.Meta;

/// <summary>The dialogue box. Lines carry a speaker marker ("G:", "H:", "Z:", "T:") that picks the
/// portrait and is removed from the shown text.</summary>
public partial class PologueDialogue : Behaviour
{
    public Panel? Box;
    public Text? Line;
    public List<string> Spoken { get; } = new();

    public virtual void DialogueTalk(string[] lines, bool isStop = false)
    {
        foreach (var l in lines) Spoken.Add(StripSpeaker(l));
    }

    public void DialogueTalk(string line) => DialogueTalk(new[] { line });

    public static string StripSpeaker(string line)
    {
        foreach (var m in new[] { "G:", "H:", "Z:", "T:" })
        {
            int i = line.IndexOf(m, StringComparison.Ordinal);
            if (i >= 0) return (line[..i] + line[(i + 2)..]).Trim();
        }
        return line;
    }
}
