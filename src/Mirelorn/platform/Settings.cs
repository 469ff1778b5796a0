using Microsoft.Extensions.Configuration;

namespace Mirelorn.Platform;

/// <summary>
/// Addresses, secrets and ids: the settings file shipped with the game, then settings.json in the
/// data folder, then environment variables prefixed MIRELORN_ (sections joined with "__").
/// </summary>
public sealed class Settings
{
    public const string FileName = "settings.json";
    public const string EnvironmentPrefix = "MIRELORN_";

    readonly IConfiguration? _config;

    /// <summary>The running game's settings.</summary>
    public static Settings Current
    {
        get => HostState.Current.Settings;
        set => HostState.Current.Settings = value;
    }

    /// <summary>No settings at all: every value takes its default.</summary>
    internal static readonly Settings Empty = new(null);

    // No configuration at all needs none of the configuration library, which a game loads off its main thread.
    Settings(IConfiguration? config) => _config = config;

    public static Settings Load(string dataDir, IDictionary<string, string?>? overrides = null)
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, FileName), own = Path.Combine(Path.GetFullPath(dataDir), FileName);
        // The configuration reader passes over a folder in a file's place without a word.
        foreach (var file in new[] { shipped, own })
            if (Directory.Exists(file)) Log.Error($"Settings file {file} is a folder, not a file; it is ignored");
        var b = new ConfigurationBuilder()
            .AddJsonFile(shipped, optional: true)
            .AddJsonFile(own, optional: true)
            .AddEnvironmentVariables(EnvironmentPrefix);
        if (overrides != null) b.AddInMemoryCollection(overrides);
        try
        {
            return new Settings(b.Build());
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or System.Text.Json.JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings file could not be read ({e.Message}); using the shipped settings");
            var safe = new ConfigurationBuilder()
                .AddJsonFile(shipped, optional: true)
                .AddEnvironmentVariables(EnvironmentPrefix);
            if (overrides != null) safe.AddInMemoryCollection(overrides);
            return new Settings(safe.Build());
        }
    }

    public static Settings FromValues(IDictionary<string, string?> values) =>
        new(new ConfigurationBuilder().AddInMemoryCollection(values).Build());

    public string Get(string key, string fallback = "") => _config?[key] is { Length: > 0 } v ? v : fallback;

    public int GetInt(string key, int fallback) => int.TryParse(_config?[key], out var v) ? v : fallback;

    readonly HashSet<string> _refused = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; any other value is logged once and the fallback used.</summary>
    public int GetInt(string key, int fallback, int min, int max)
    {
        var text = _config?[key];
        if (text == null) return fallback;
        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) && v >= min && v <= max) return v;
        lock (_refused)
            if (_refused.Add(key)) Log.Error($"Setting {key} = \"{text}\" is not a whole number from {min} to {max}; {fallback} is used");
        return fallback;
    }
}
