using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>Circles the showroom at eye height: fronts at the start, backs half a minute in.</summary>
public sealed class ShowroomCamera : Behaviour
{
    public override void LateUpdate()
    {
        var a = Time.time / 60f * MathF.Tau + 0.35f;
        transform.position = new Vector3(MathF.Sin(a) * 12f, 3.2f, 2f + MathF.Cos(a) * 12f);
        transform.LookAt(new Vector3(0, 0.9f, 1.5f));
    }
}

/// <summary>Keeps the settings buttons' words on the values they set, rewritten only when a setting changed.</summary>
public sealed class SettingsLabels : Behaviour
{
    public Text[] labels = Array.Empty<Text>();
    /// <summary>The bindings page's line saying what the last rebinding did.</summary>
    public Text? message;
    private int _shown = -1;

    public override void LateUpdate()
    {
        var e = Engine.Current;
        if (e == null || e.PlayerSettings.Version == _shown) return;
        _shown = e.PlayerSettings.Version;
        foreach (var t in labels)
            if (t != null) t.text = e.PlayerSettings.Label(t.transform.parent!.gameObject.name, e.Quality.names);
        if (message != null) message.text = e.PlayerSettings.BindingMessage;
    }
}
