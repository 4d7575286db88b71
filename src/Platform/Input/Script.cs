/*
 * Turns a text of timed input actions into a sorted list and carries out single actions on a game
 * host. Parse checks each line in full, so one bad line stops the whole script before any action
 * is returned. Apply acts at once and does not look at the action's time: its caller must walk the
 * list in order and wait for each At. The result carries the host's clock, read after the action,
 * beside the planned time.
 */
using System.Globalization;

namespace Rickshaw.Platform;

public enum ScriptVerb { Click, Key, Axis }

/// <summary>One timed action of a script file.</summary>
public sealed record ScriptAction(int Line, double At, ScriptVerb Verb, string Target, bool Down = false, float Value = 0f, Key Key = Key.None)
{
    /// <summary>
    /// Writes the action back in the syntax Parse reads, such as "at 1.5 key Space down". The
    /// invariant culture keeps the decimal point a point on every system.
    /// </summary>
    public override string ToString() => Verb switch
    {
        ScriptVerb.Click => $"at {At.ToString(CultureInfo.InvariantCulture)} click {Target}",
        ScriptVerb.Key => $"at {At.ToString(CultureInfo.InvariantCulture)} key {Target} {(Down ? "down" : "up")}",
        _ => $"at {At.ToString(CultureInfo.InvariantCulture)} axis {Target} {Value.ToString(CultureInfo.InvariantCulture)}",
    };
}

/// <summary>What became of an action: taken, or why not.</summary>
public sealed record ScriptResult(ScriptAction Action, double TakenAt, bool Taken, string Outcome);

public static class Script
{
    /// <summary>Parses a script; a bad line throws <see cref="FormatException"/> naming the line.</summary>
    public static List<ScriptAction> Parse(string text, string source = "script")
    {
        var list = new List<ScriptAction>();
        var lines = text.Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            // Trim also drops the '\r' that splitting on '\n' leaves on Windows line ends.
            var line = lines[n].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // A null separator splits on any white space, so a target cannot contain spaces: "at 1
            // click Big Button" gives five words and ends in the default case.
            var w = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            FormatException Bad(string why) => new($"{source}:{n + 1}: {why}: {UserFiles.Quote(line)}");
            if (w.Length < 3 || w[0] != "at") throw Bad("expected 'at SECONDS ACTION ...'");
            // "NaN" parses and is not below 0, so only the finite check stops it.
            if (!double.TryParse(w[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var at) || at < 0 || !double.IsFinite(at))
                throw Bad("the time must be a number of seconds, 0 or more");
            switch (w[2])
            {
                case "click" when w.Length == 4:
                    list.Add(new ScriptAction(n + 1, at, ScriptVerb.Click, w[3]));
                    break;
                case "key" when w.Length == 5 && (w[4] == "down" || w[4] == "up"):
                    if (!EnumNames.TryParse<Key>(w[3], out var key) || key == Key.None)
                        throw Bad($"unknown key {UserFiles.Quote(w[3])}");
                    list.Add(new ScriptAction(n + 1, at, ScriptVerb.Key, key.ToString(), w[4] == "down", Key: key));
                    break;
                case "axis" when w.Length == 5:
                    if (!float.TryParse(w[4], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) || v < -1 || v > 1)
                        throw Bad("the axis value must be a number from -1 to 1");
                    list.Add(new ScriptAction(n + 1, at, ScriptVerb.Axis, w[3], Value: v));
                    break;
                default:
                    throw Bad("expected 'click NAME', 'key KEY down|up' or 'axis NAME VALUE'");
            }
        }
        list.Sort((a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Line.CompareTo(b.Line));
        return list;
    }

    /// <summary>Takes the action on the host now.</summary>
    public static ScriptResult Apply(GameHost host, ScriptAction a)
    {
        switch (a.Verb)
        {
            case ScriptVerb.Click:
                var outcome = host.Click(a.Target);
                return new ScriptResult(a, host.Seconds, outcome == ClickOutcome.Clicked, outcome switch
                {
                    ClickOutcome.Clicked => "clicked",
                    ClickOutcome.Absent => "absent",
                    ClickOutcome.Inactive => "inactive",
                    _ => "not interactable",
                });
            // Only a click can be refused; key and axis actions are reported as taken whatever the
            // game does with them.
            case ScriptVerb.Key:
                host.Key(a.Key, a.Down);
                return new ScriptResult(a, host.Seconds, true, a.Down ? "pressed" : "released");
            default:
                host.Axis(a.Target, a.Value);
                return new ScriptResult(a, host.Seconds, true, "set");
        }
    }
}
