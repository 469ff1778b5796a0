using Mirelorn.Platform;

namespace Mirelorn.Core;

/// <summary>Keeps its object alive across scene changes. It does not look for duplicates.</summary>
public sealed class DontDestroyObj : Behaviour
{
    protected internal override void Awake() => DontDestroyOnLoad(gameObject);
}
