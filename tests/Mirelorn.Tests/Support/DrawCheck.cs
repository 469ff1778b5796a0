using Mirelorn.Platform;

namespace Mirelorn.Tests.Support;

/// <summary>
/// Draws the running game into a recording renderer, with the window's own text layout, and reports
/// every text wider or taller than its box or reaching beyond the canvas.
/// </summary>
public static class DrawCheck
{
    /// <summary>What the current frame would show wrongly, one line each: scene, object, text, box and measured size.</summary>
    public static List<string> Now(Engine engine)
    {
        var r = new RecordingRenderer();
        Ui.Draw(engine, r);
        return r.Texts.Where(t => t.Overflows || t.LeavesCanvas)
            .Select(t => $"{engine.activeSceneName}: {t}{(t.LeavesCanvas ? " leaves the canvas" : "")}")
            .ToList();
    }

    /// <summary>Steps the game for a while, looking every few frames; each finding once.</summary>
    public static List<string> Watch(GameHost host, float seconds, int everyFrames = 6)
    {
        var found = new List<string>();
        void Look()
        {
            foreach (var f in Now(host.Engine)) if (!found.Contains(f)) found.Add(f);
        }
        Look();
        float end = Time.unscaledTime + seconds;
        for (int i = 1; Time.unscaledTime < end && host.Step(); i++)
            if (i % everyFrames == 0) Look();
        Look();
        return found;
    }
}
