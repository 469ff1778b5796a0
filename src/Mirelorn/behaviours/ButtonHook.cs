using Mirelorn.Platform;

namespace Mirelorn.Behaviours;

/// <summary>Binds a button component's action to the button on the same object.</summary>
static class ButtonHook
{
    public static void Bind(Behaviour owner, Action action)
    {
        var button = owner.GetComponent<Button>();
        if (button != null) button.OnClick(action);
        else Log.Error($"{owner.GetType().Name} on \"{owner.name}\" sits on no button");
    }
}
