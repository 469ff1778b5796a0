using Mirelorn.UiKit;

namespace Mirelorn.Lobby;

/// <summary>The shop's objects its manager works with: the question asked before rubies are spent.</summary>
public sealed class ShopView
{
    public QuestionPanel Question = null!;
}
