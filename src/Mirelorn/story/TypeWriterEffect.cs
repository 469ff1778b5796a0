using System.Collections;
using Mirelorn.Platform;

namespace Mirelorn.Story;

/// <summary>Types a line into a label one UTF-16 code unit at a time.</summary>
public sealed class TypeWriterEffect : Behaviour
{
    public Label? uiText;
    public float delay = 0.02f;
    public string currentText = "";

    string _fullText = "";
    Coroutine? _typing;

    /// <summary>A line is still being typed.</summary>
    public bool IsTyping => _typing is { Finished: false };

    public void ShowText(string fullText)
    {
        // A new line takes the label over; the earlier run must not keep writing into it.
        if (_typing != null) StopCoroutine(_typing);
        _fullText = fullText ?? "";
        _typing = StartCoroutine(Type(_fullText));
    }

    /// <summary>Shows the whole line at once and stops typing.</summary>
    public void Finish()
    {
        if (_typing != null) StopCoroutine(_typing);
        _typing = null;
        Show(_fullText);
    }

    IEnumerator Type(string fullText)
    {
        for (int k = 0; k <= fullText.Length; k++)
        {
            Show(fullText[..k]);
            // Once the whole line shows, the typing is over: a press then moves on.
            if (k < fullText.Length) yield return Wait.Seconds(delay);
        }
    }

    void Show(string text)
    {
        currentText = text;
        if (uiText != null) uiText.text = currentText;
    }
}
