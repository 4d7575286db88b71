using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>Keeps an object visible only while the game has focus.</summary>
public class HandleApplicationPause : Behaviour
{
    public GameObject? YourUIObject;

    public override void OnApplicationFocus(bool focused)
    {
        if (YourUIObject) YourUIObject.SetActive(focused);
    }
}
