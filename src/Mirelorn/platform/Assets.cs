namespace Mirelorn.Platform;

/// <summary>Files delivered with the game, under the assets folder beside the executable.</summary>
public static class Assets
{
    static readonly Lazy<string> _root = new(FindRoot);

    public static string Root => _root.Value;

    static string FindRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        return Directory.Exists(beside) ? beside : Path.Combine(Directory.GetCurrentDirectory(), "assets");
    }

    public static string PathOf(string relative) => Path.Combine(Root, relative);

    public static string ReadText(string relative) => File.ReadAllText(PathOf(relative));

    public static bool Exists(string relative) => File.Exists(PathOf(relative));

    /// <summary>A sound by resource path ("WordAudio_0/WordAudio_12", "sounds/sound_0_click"); null when there is none.</summary>
    public static AudioClip? LoadClip(string resourcePath)
    {
        foreach (var folder in new[] { "voices", "sounds", "" })
            foreach (var ext in new[] { ".ogg", ".wav" })
            {
                var p = PathOf(Path.Combine(folder, resourcePath + ext));
                if (File.Exists(p)) return new AudioClip(resourcePath, p);
            }
        return null;
    }
}

public sealed record AudioClip(string name, string path);
