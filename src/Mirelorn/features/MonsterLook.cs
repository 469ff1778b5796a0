using Mirelorn.Platform;

namespace Mirelorn.Features;

/// <summary>Gives each copy of the mini game's monster the next picture of a short list, so a crowd is not one face repeated.</summary>
public sealed class MonsterLook : Behaviour
{
    public string[] sprites = [];
    public Image? picture;
    sealed class Turn
    {
        public int Next;
    }

    protected internal override void Start()
    {
        if (sprites.Length == 0 || picture == null) return;
        var turn = PerHost<Turn>.Get(() => new());
        picture.sprite = sprites[turn.Next++ % sprites.Length];
    }
}
