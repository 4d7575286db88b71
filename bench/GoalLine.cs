using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Rickshaw.Bench;

/// <summary>
/// Reads a benchmark's closing line, <c>NAME: ratio R (goal G)</c> or <c>NAME: VALUE UNIT (goal G)</c>, and says
/// whether it met its goal, so a run can exit non-zero when it did not. Ratios and costs (us, ms, B) must stay
/// at or under their goal; rates (fps, x real time) must reach it.
/// </summary>
public static partial class GoalLine
{
    [GeneratedRegex(@"^(?<name>[A-Za-z0-9_-]+): (?:(?<ratio>ratio) )?(?:worst )?(?:[a-z]+ )?(?<value>-?[0-9.]+) ?(?<unit>[^(]*?)\s*\(goal (?<goal>-?[0-9.]+)\)\s*$")]
    private static partial Regex Pattern();

    /// <summary>True or false for a closing line of <paramref name="bench"/>; null for any other line.</summary>
    public static bool? Met(string bench, string line)
    {
        var m = Pattern().Match(line);
        if (!m.Success || !m.Groups["name"].Value.Equals(bench, StringComparison.OrdinalIgnoreCase)) return null;
        var value = double.Parse(m.Groups["value"].Value, CultureInfo.InvariantCulture);
        var goal = double.Parse(m.Groups["goal"].Value, CultureInfo.InvariantCulture);
        var unit = m.Groups["unit"].Value.Trim().ToLowerInvariant();
        var lowerIsBetter = m.Groups["ratio"].Success || unit is "us" or "ms" or "b" or "bytes" or "b per frame" or "s";
        return lowerIsBetter ? value <= goal : value >= goal;
    }

    /// <summary>Copies everything written to the console and keeps the lines, to read the closing one afterwards.</summary>
    public sealed class Tee : TextWriter
    {
        private readonly TextWriter _inner;
        private readonly StringBuilder _line = new();
        public List<string> Lines { get; } = new();

        public Tee(TextWriter inner) => _inner = inner;
        public override Encoding Encoding => _inner.Encoding;

        public override void Write(char value)
        {
            _inner.Write(value);
            if (value == '\n') { Lines.Add(_line.ToString().TrimEnd('\r')); _line.Clear(); }
            else _line.Append(value);
        }

        public override void Flush() => _inner.Flush();
    }
}
