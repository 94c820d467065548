using System.Globalization;

namespace Crewfall.Services;

/// <summary>
/// Event names made of a fixed start and a number ("play_level_12"), each made once and kept:
/// every level's start and end logs one, and a new string each time would be garbage per level.
/// The kept names only grow, so a name read while another scene's run adds one is still right.
/// </summary>
public sealed class NumberedEventName(string start)
{
    string?[] _names = new string?[64];

    public string Of(int number)
    {
        if (number < 0) return Make(number);
        var names = _names;
        if (number >= names.Length)
        {
            Array.Resize(ref names, Math.Max(number + 1, names.Length * 2));
            _names = names;
        }
        return names[number] ??= Make(number);
    }

    string Make(int number) => start + number.ToString(CultureInfo.InvariantCulture);
}
