using System.Text;

namespace Saurian.Game.Localisation;

/// <summary>Hands the language tables' problem lines to the running game's log, one warning per line.</summary>
internal sealed class EngineLogWriter : TextWriter
{
    readonly StringBuilder line = new();

    public override Encoding Encoding => Encoding.UTF8;

    public override void Write(char value)
    {
        if (value == '\n') Flush();
        else if (value != '\r') line.Append(value);
    }

    public override void Flush()
    {
        if (line.Length == 0) return;
        Debug.LogWarning(line.ToString());
        line.Clear();
    }
}
