namespace Rickshaw.Platform;

/// <summary>
/// The one input path of a frame, windowed or headless: the keys that went down this frame (from the
/// keyboard, a pad or a script) reach the interface's focus moves and shortcut keys, the held keys and
/// the pad become the driving axes, and the pointer reaches the buttons, sliders and drag areas. The
/// window only puts raw keys, mouse and touches into the engine's input and hands over the pad and the
/// pointer; a headless host hands over nothing, so its scripts' keys act exactly as a player's.
/// </summary>
public sealed class FrameInput
{
    public UiModel Model { get; } = new();
    public UiInput Ui { get; } = new();
    /// <summary>The keys of each driving action: the player's settings', taken every frame so a rebinding acts at once.</summary>
    public Dictionary<DriveAction, Key[]> Bindings { get; private set; } = DriveInput.DefaultBindings();
    /// <summary>The scene changed since the last frame (the pointer and focus were forgotten).</summary>
    public bool SceneChanged { get; private set; }

    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private readonly Key[] _pressed = new Key[64];
    private readonly float[] _driveState = new float[DriveInput.StateSize];
    private string _scene = "";

    /// <summary>
    /// Runs before the engine's frame, once the raw keys, mouse and touches of the frame are in its input.
    /// <paramref name="extraKey"/> is a key the window made up this frame (a flick of the stick moving the
    /// focus); <paramref name="pointer"/> is null when there is no pointer (headless), and the interface is
    /// then laid out only in frames where a key went down.
    /// </summary>
    public void Update(Engine engine, PadAxes pad = default, PointerFrame? pointer = null, Key extraKey = Key.None)
    {
        var input = engine.Input;
        SceneChanged = engine.ActiveScene.name != _scene;
        if (SceneChanged)
        {
            _scene = engine.ActiveScene.name;
            Ui.Reset();
        }
        var count = 0;
        foreach (var k in AllKeys)
            if (input.GetKeyDown(k) && count < _pressed.Length) _pressed[count++] = k;
        if (extraKey != Key.None && count < _pressed.Length) _pressed[count++] = extraKey;
        var settings = engine.PlayerSettings;
        Bindings = settings.bindings;
        DriveInput.Apply(input, Bindings, pad, _driveState);

        // A binding slot waiting for a key takes the keys of the frame; the interface does not see them
        // (Escape cancels there, not the panel) and a click anywhere cancels.
        if (settings.Rebinding is not null)
        {
            for (var i = 0; i < count && settings.Capture(_pressed[i]); i++) { }
            if (pointer is { Pressed: true }) settings.CancelRebind();
            return;
        }

        if (pointer is null && count == 0) return;
        Model.Build(engine, engine.ScreenWidth, engine.ScreenHeight);
        // Pedal, slider and button listeners are the game's code: a fault there is logged, the run goes on.
        try { Ui.Update(Model, pointer ?? default, _pressed.AsSpan(0, count)); }
        catch (Exception e) { engine.Log.Exception(e, "interface input"); }
    }
}
