using System.Globalization;

namespace Mirelorn.Platform;

/// <summary>A drive file with a line that is not a command; the message names the line.</summary>
public sealed class DriveScriptException(string message) : Exception(message);

/// <summary>
/// A drive file: one command a line, "#" starts a comment. The whole file is checked before the run
/// starts. A failed expectation or a time-out ends the run with exit code 1 and names the line; the
/// end of the script or "quit" ends it with 0 (the host's own code when changes could not be saved).
/// </summary>
public sealed class DriveScript
{
    /// <summary>One checked command: its name, its words after the name, the text after the name, a time in seconds.</summary>
    sealed record Command(int Line, string Name, string[] Args, string Rest, string Text, float Seconds);

    readonly List<Command> _commands = new();
    int _next;
    Func<bool>? _waitDone;
    Func<string>? _waitWhat;
    float _waitUntil;
    int _waitLine;
    public const float DefaultTimeout = 15;
    /// <summary>The longest wait or time-out a line may ask for, in seconds.</summary>
    public const float MaxSeconds = 3600;

    public static DriveScript Load(string path) => Parse(File.ReadAllLines(path));

    /// <summary>Reads and checks every line; a bad line throws <see cref="DriveScriptException"/> naming it.</summary>
    public static DriveScript Parse(IEnumerable<string> lines)
    {
        var s = new DriveScript();
        int n = 0;
        foreach (var raw in lines)
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            try
            {
                s._commands.Add(Check(n, line));
            }
            catch (FormatException e)
            {
                throw new DriveScriptException($"drive line {n}: {e.Message}: {line}");
            }
        }
        return s;
    }

    static Command Check(int n, string line)
    {
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var name = words[0];
        var args = words[1..];
        var rest = RestAfter(line, 1);
        void Count(int min, int max, string usage)
        {
            if (args.Length < min || args.Length > max) throw new FormatException($"{name} takes {usage}");
        }
        float seconds = DefaultTimeout;
        string text = "";
        switch (name)
        {
            case "wait":
                Count(1, 1, "SECONDS");
                seconds = Seconds(args[0], 0);
                break;
            case "wait-scene" or "wait-object":
                Count(1, 2, "NAME [TIMEOUT]");
                if (args.Length == 2) seconds = Seconds(args[1], float.Epsilon);
                break;
            case "wait-label":
                {
                    if (args.Length < 2) throw new FormatException("wait-label takes NAME TEXT or NAME \"TEXT\" [TIMEOUT]");
                    var after = RestAfter(line, 2);
                    // Quoted text may be followed by a time-out; unquoted text runs to the end of the line.
                    int close = after.LastIndexOf('"');
                    if (after.StartsWith('"') && close > 0)
                    {
                        text = after[1..close];
                        var tail = after[(close + 1)..].Trim();
                        if (tail.Length > 0) seconds = Seconds(tail, float.Epsilon);
                    }
                    else text = after;
                    break;
                }
            case "tap" or "expect-shown" or "expect-hidden" or "expect-exists":
                Count(1, 1, "NAME");
                break;
            case "key":
                Count(1, 1, "NAME");
                if (!Input.TryParseKey(args[0], out _)) throw new FormatException($"unknown key {args[0]}");
                break;
            case "type":
                text = rest;
                break;
            case "expect-no-text":
                if (args.Length < 1) throw new FormatException("expect-no-text takes TEXT");
                text = rest;
                break;
            case "set-key":
                if (args.Length < 3) throw new FormatException("set-key takes KEY int|float|text VALUE");
                text = RestAfter(line, 3);
                bool ok = args[1] switch
                {
                    "int" => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _),
                    // A profile float is a finite 32-bit number: "NaN" or "1e39" (beyond its range) is no value.
                    "float" => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f),
                    "text" => true,
                    _ => false,
                };
                if (!ok)
                    throw new FormatException(args[1] == "float"
                        ? "set-key float needs a finite number within a 32-bit float's range"
                        : "set-key needs int, float or text and a matching value");
                break;
            case "screenshot":
                if (args.Length < 1) throw new FormatException("screenshot takes FILE");
                text = rest;
                break;
            case "expect-label" or "expect-key":
                if (args.Length < 1) throw new FormatException($"{name} takes NAME TEXT");
                text = RestAfter(line, 2);
                break;
            case "quit":
                Count(0, 0, "nothing");
                break;
            default:
                throw new FormatException("unknown command");
        }
        return new Command(n, name, args, rest, text, seconds);
    }

    /// <summary>A number of seconds from <paramref name="min"/> to <see cref="MaxSeconds"/>; NaN and infinities are refused.</summary>
    static float Seconds(string word, float min)
    {
        if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || !float.IsFinite(t) || t < min || t > MaxSeconds)
            throw new FormatException($"\"{word}\" is not a number of seconds from {(min > 0 ? "above 0" : "0")} to {MaxSeconds}");
        return t;
    }

    static string RestAfter(string line, int words)
    {
        int i = 0;
        for (int w = 0; w < words; w++)
        {
            while (i < line.Length && char.IsWhiteSpace(line[i])) i++;
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
        }
        while (i < line.Length && char.IsWhiteSpace(line[i])) i++;
        return line[i..];
    }

    static int Fail(int line, string why)
    {
        var msg = $"drive line {line}: {why}";
        Log.Error(msg);
        Console.Error.WriteLine(msg);
        return 1;
    }

    /// <summary>Runs commands until one has to wait; returns an exit code when the run is over.</summary>
    public int? Tick(GameHost host)
    {
        if (_waitDone != null)
        {
            if (!_waitDone())
            {
                if (Time.unscaledTime > _waitUntil) return Fail(_waitLine, $"timed out waiting for {_waitWhat!()}");
                return null;
            }
            _waitDone = null;
        }
        while (_next < _commands.Count)
        {
            var c = _commands[_next++];
            var engine = host.Engine;
            var w = c.Args;
            switch (c.Name)
            {
                case "wait":
                    {
                        float until = Time.unscaledTime + c.Seconds;
                        // The wait's own end is checked before its time-out, which lies one second later.
                        Wait(c, () => Time.unscaledTime >= until, c.Seconds + 1, () => "time");
                        return null;
                    }
                case "wait-scene":
                    {
                        var name = w[0];
                        if (Wait(c, () => engine.activeSceneName == name, c.Seconds, () => $"scene {name}")) continue;
                        return null;
                    }
                case "wait-object":
                    {
                        var name = w[0];
                        if (Wait(c, () => Sight.FindSeen(engine, name) != null, c.Seconds, () => $"object {name} to be seen")) continue;
                        return null;
                    }
                case "wait-label":
                    {
                        var name = w[0];
                        var want = c.Text;
                        if (Wait(c, () => host.LabelText(name) == want, c.Seconds,
                                () => $"label {name} to show \"{want}\" (it shows {(host.LabelText(name) is { } got ? $"\"{got}\"" : "nothing")})")) continue;
                        return null;
                    }
                case "tap":
                    if (host.Tap(w[0]) is { Ok: false } refused) return Fail(c.Line, refused.Why!);
                    Log.Info($"drive: tapped {w[0]}");
                    // Let the tap take effect before the next command.
                    return null;
                case "key":
                    Input.TryParseKey(w[0], out var key);
                    Input.InjectKey(key);
                    return null;
                case "type":
                    Input.InjectText(c.Text);
                    return null;
                case "set-key":
                    {
                        var k = w[0];
                        switch (w[1])
                        {
                            case "int": Profile.SetInt(k, int.Parse(c.Text, NumberStyles.Integer, CultureInfo.InvariantCulture)); break;
                            case "float": Profile.SetFloat(k, float.Parse(c.Text, NumberStyles.Float, CultureInfo.InvariantCulture)); break;
                            default: Profile.SetString(k, c.Text); break;
                        }
                        continue;
                    }
                case "screenshot":
                    host.RequestScreenshot(c.Text);
                    return null;
                case "expect-label":
                    {
                        var got = host.LabelText(w[0]);
                        if (got == null) return Fail(c.Line, $"no shown label named {w[0]}");
                        if (got != c.Text) return Fail(c.Line, $"label {w[0]} shows \"{got}\", expected \"{c.Text}\"");
                        continue;
                    }
                case "expect-shown":
                    if (Sight.FindSeen(engine, w[0]) == null)
                        return Fail(c.Line, engine.FindAny(w[0]) is { } there ? $"{w[0]} is not seen ({Sight.WhyNotSeen(there)}), expected it shown" : $"no object named {w[0]}");
                    continue;
                case "expect-hidden":
                    if (Sight.FindSeen(engine, w[0]) != null) return Fail(c.Line, $"{w[0]} is seen, expected it hidden");
                    continue;
                case "expect-exists":
                    if (engine.FindAny(w[0]) == null) return Fail(c.Line, $"no object named {w[0]}");
                    continue;
                case "expect-no-text":
                    {
                        // Only what is drawn counts: a transparent label that keeps a text for scripts is no text on screen.
                        var shown = engine.AllObjects().Select(o => o.GetComponent<Label>())
                            .FirstOrDefault(l => l is { enabled: true, color.A: > 0, alpha: > 0 } && l.text.Contains(c.Text, StringComparison.Ordinal) && Sight.IsSeen(l.gameObject));
                        if (shown != null) return Fail(c.Line, $"{shown.name} shows \"{shown.text}\", expected no text with \"{c.Text}\" on screen");
                        continue;
                    }
                case "expect-key":
                    {
                        var entry = host.Profile.Entries().FirstOrDefault(e => e.Key == w[0]);
                        if (entry.Key == null) return Fail(c.Line, $"profile has no key {w[0]}");
                        if (entry.ValueText != c.Text) return Fail(c.Line, $"key {w[0]} holds \"{entry.ValueText}\", expected \"{c.Text}\"");
                        continue;
                    }
                case "quit":
                    // A player's quit: with unsaved changes the game asks first and the script goes on.
                    if (host.RequestQuit()) return 0;
                    continue;
            }
        }
        return 0;
    }

    /// <summary>Starts waiting; true when the condition already holds, so the script goes on in this frame.</summary>
    bool Wait(Command c, Func<bool> done, float timeout, Func<string> what)
    {
        if (done()) return true;
        _waitDone = done;
        _waitUntil = Time.unscaledTime + timeout;
        _waitWhat = what;
        _waitLine = c.Line;
        return false;
    }
}
