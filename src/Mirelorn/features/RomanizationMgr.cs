using Mirelorn.Platform;

namespace Mirelorn.Features;

/// <summary>The switch that shows or hides the romanized reading under a battle's question word.</summary>
public sealed class RomanizationMgr : Behaviour
{
    public SceneObject? _checkMarkRomanization;

    protected internal override void Start()
    {
        if (!Profile.HasKey("Romanization")) Profile.SetInt("Romanization", 1);
        int v = Profile.GetInt("Romanization");
        if (v is not (0 or 1))
        {
            // The battle shows the reading only for 1, so any other value reads as off; the switch turns it on.
            Log.Warn($"Romanization {v} is neither 0 nor 1; it counts as off");
            _checkMarkRomanization?.SetActive(false);
        }
        UpdateMark();
    }

    public void RomanizationOnOff()
    {
        Profile.SetInt("Romanization", Profile.GetInt("Romanization") == 1 ? 0 : 1);
        UpdateMark();
    }

    void UpdateMark()
    {
        int v = Profile.GetInt("Romanization");
        if (v == 1) _checkMarkRomanization?.SetActive(true);
        else if (v == 0) _checkMarkRomanization?.SetActive(false);
    }
}
