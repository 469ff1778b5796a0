using System.Numerics;
using Mirelorn.Platform;

namespace Mirelorn.UiKit;

/// <summary>
/// A short text that rises from where it stands and fades out, then hides itself: "+1" beside a
/// stat after a level-up, "+250" beside a balance. It runs in real time, so a paused screen still shows it.
/// </summary>
public sealed class Rise : Behaviour
{
    public float distance = 34;
    public float duration = 1.2f;
    public Label label = null!;

    Vector3 _home;
    float _t;

    protected internal override void Awake()
    {
        _home = gameObject.localPosition;
        gameObject.SetActive(false);
    }

    /// <summary>Shows <paramref name="text"/> from the start of the rise; a second call starts it again.</summary>
    public void Show(string text, Rgba? color = null)
    {
        label.text = text;
        if (color is { } c) label.color = c;
        _t = 0;
        Sample();
        gameObject.SetActive(true);
    }

    protected internal override void Update()
    {
        _t += Time.unscaledDeltaTime;
        if (_t >= duration)
        {
            gameObject.SetActive(false);
            return;
        }
        Sample();
    }

    void Sample()
    {
        float f = Math.Clamp(_t / duration, 0, 1);
        gameObject.localPosition = _home + new Vector3(0, distance * Easing.Apply(Ease.OutCubic, f), 0);
        // Fully there for the first half, then fading.
        label.alpha = f < 0.5f ? 1 : 1 - (f - 0.5f) * 2;
    }

    /// <summary>A rising label under <paramref name="parent"/>, hidden until shown.</summary>
    public static Rise Make(string name, SceneObject parent, float x, float y, float w, float h, float size, Rgba color, float distance = 34)
    {
        var label = Build.Text(name, parent, x, y, w, h, "", size, color, bold: true, align: TextAlign.Left, shadow: true);
        label.wrap = false;
        return label.gameObject.AddComponent<Rise>(r => { r.label = label; r.distance = distance; });
    }
}
