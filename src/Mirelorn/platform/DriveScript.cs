using System.Globalization;

namespace Mirelorn.Platform;

/// <summary>
/// A drive file: one command a line, "#" starts a comment. A failed expectation or a time-out ends
/// the run with exit code 1 and names the line; the end of the script or "quit" ends it with 0.
/// </summary>
public sealed class DriveScript
{
    readonly List<(int line, string[] words, string rest)> _commands = new();
    int _next;
    Func<bool>? _waitDone;
    float _waitUntil;
    string _waitWhat = "";
    int _waitLine;
    const float DefaultTimeout = 15;

    public static DriveScript Load(string path) => Parse(File.ReadAllLines(path));

    public static DriveScript Parse(IEnumerable<string> lines)
    {
        var s = new DriveScript();
        int n = 0;
        foreach (var raw in lines)
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            s._commands.Add((n, words, line));
        }
        return s;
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

    int Fail(int line, string why)
    {
        var msg = $"drive line {line}: {why}";
        Log.Error(msg);
        Console.Error.WriteLine(msg);
        return 1;
    }

    static float Seconds(string[] w, int i) =>
        w.Length > i && float.TryParse(w[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) ? t : DefaultTimeout;

    /// <summary>Runs commands until one has to wait; returns an exit code when the run is over.</summary>
    public int? Tick(GameHost host)
    {
        if (_waitDone != null)
        {
            if (!_waitDone())
            {
                if (Time.unscaledTime > _waitUntil) return Fail(_waitLine, $"timed out waiting for {_waitWhat}");
                return null;
            }
            _waitDone = null;
        }
        while (_next < _commands.Count)
        {
            var (line, w, raw) = _commands[_next++];
            var engine = host.Engine;
            switch (w[0])
            {
                case "wait":
                {
                    float until = Time.unscaledTime + Seconds(w, 1);
                    Wait(line, () => Time.unscaledTime >= until, float.MaxValue, "time");
                    return null;
                }
                case "wait-scene" when w.Length >= 2:
                {
                    var name = w[1];
                    Wait(line, () => engine.activeSceneName == name, Seconds(w, 2), $"scene {name}");
                    if (_waitDone!()) { _waitDone = null; continue; }
                    return null;
                }
                case "wait-object" when w.Length >= 2:
                {
                    var name = w[1];
                    Wait(line, () => engine.Find(name) != null, Seconds(w, 2), $"object {name}");
                    if (_waitDone!()) { _waitDone = null; continue; }
                    return null;
                }
                case "tap" when w.Length >= 2:
                    if (!host.Tap(w[1])) return Fail(line, $"no shown button named {w[1]}");
                    Log.Info($"drive: tapped {w[1]}");
                    // Let the tap take effect before the next command.
                    return null;
                case "key" when w.Length >= 2:
                    if (!Input.TryParseKey(w[1], out var key)) return Fail(line, $"unknown key {w[1]}");
                    Input.InjectKey(key);
                    return null;
                case "type":
                    Input.InjectText(RestAfter(raw, 1));
                    return null;
                case "set-key" when w.Length >= 4:
                {
                    var k = w[1];
                    var value = RestAfter(raw, 3);
                    switch (w[2])
                    {
                        case "int" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i): Profile.SetInt(k, i); break;
                        case "float" when float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f): Profile.SetFloat(k, f); break;
                        case "text": Profile.SetString(k, value); break;
                        default: return Fail(line, $"set-key needs int, float or text and a matching value: {raw}");
                    }
                    continue;
                }
                case "screenshot" when w.Length >= 2:
                    host.RequestScreenshot(RestAfter(raw, 1));
                    return null;
                case "expect-label" when w.Length >= 2:
                {
                    var want = RestAfter(raw, 2);
                    var got = host.LabelText(w[1]);
                    if (got == null) return Fail(line, $"no shown label named {w[1]}");
                    if (got != want) return Fail(line, $"label {w[1]} shows \"{got}\", expected \"{want}\"");
                    continue;
                }
                case "expect-key" when w.Length >= 2:
                {
                    var want = RestAfter(raw, 2);
                    var entry = host.Profile.Entries().FirstOrDefault(e => e.Key == w[1]);
                    if (entry.Key == null) return Fail(line, $"profile has no key {w[1]}");
                    if (entry.ValueText != want) return Fail(line, $"key {w[1]} holds \"{entry.ValueText}\", expected \"{want}\"");
                    continue;
                }
                case "quit":
                    return 0;
                default:
                    return Fail(line, $"unknown or incomplete command: {raw}");
            }
        }
        return 0;
    }

    void Wait(int line, Func<bool> done, float timeout, string what)
    {
        _waitDone = done;
        _waitUntil = timeout == float.MaxValue ? float.MaxValue : Time.unscaledTime + timeout;
        _waitWhat = what;
        _waitLine = line;
    }
}
