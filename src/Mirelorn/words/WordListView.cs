using Mirelorn.Platform;

namespace Mirelorn.Words;

/// <summary>One row of the word list: its word's player and its labels.</summary>
public sealed class WordListRow
{
    public WordStats Word = null!;
    public Label Number = null!, Text = null!, Kana = null!, Pronunciation = null!, Definition = null!;
    /// <summary>How well the word is known, and when it comes back for review.</summary>
    public Label Strength = null!, NextReview = null!;
}

/// <summary>The word list's rows, page buttons and page label.</summary>
public sealed class WordListView
{
    public WordListRow[] Rows = [];
    public Button Prev = null!, Next = null!;
    public Label PageLabel = null!;
}
