using Mirelorn.Platform;

namespace Mirelorn.Online;

/// <summary>
/// The objects of the backup screen that its controller works with, filled in by the scene as it
/// builds them and handed over before the controller wakes.
/// </summary>
public sealed class GameDataSaveView
{
    public SceneObject PanelLoading = null!, PanelDataSave = null!, PanelDataLoad = null!, PanelMessage = null!, PanelReadHeaderInfo = null!;
    public Label LogSaveText = null!, LogLoadText = null!, MessageBoxText = null!, LoadHeaderText = null!;
    public InputField InputSaveId = null!, InputSavePw = null!, InputSavePwAgain = null!, InputLoadId = null!, InputLoadPw = null!;
}
