using System.Text;

namespace Crewfall.Platform.Offline;

/// <summary>One event as one line of text: "2026-12-23T05:00:00Z play_level_0" or "… reward_video reward_type=gift".</summary>
public static class EventLine
{
    public static string Format(EventRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var line = new StringBuilder(64);
        AppendOneLine(line, record.Time);
        line.Append(' ');
        AppendOneLine(line, record.Name);
        if (record.ParameterName != null)
        {
            line.Append(' ');
            AppendOneLine(line, record.ParameterName);
            line.Append('=');
            AppendOneLine(line, record.ParameterValue ?? "");
        }
        return line.ToString();
    }

    // Stored text is kept verbatim; only on the way out are control characters written as escapes,
    // so that one event stays one line.
    static void AppendOneLine(StringBuilder line, string text)
    {
        foreach (char c in text)
        {
            switch (c)
            {
                case '\n': line.Append("\\n"); break;
                case '\r': line.Append("\\r"); break;
                case '\t': line.Append("\\t"); break;
                default:
                    if (char.IsControl(c)) line.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    else line.Append(c);
                    break;
            }
        }
    }
}
