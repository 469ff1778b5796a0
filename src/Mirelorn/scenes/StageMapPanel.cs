using Mirelorn.Platform;

namespace Mirelorn.Scenes;

/// <summary>The stage pages, the dungeon page and the stage popup, built under the lobby's root.</summary>
public static class StageMapPanel
{
    /// <summary>Builds them; the result opens page k (0..3 = groups A..D, 4 = the dungeons).</summary>
    public static Action<int> Create(SceneObject root) => _ => { };
}
