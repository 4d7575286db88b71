/*
 * Builds the hidden bindings pop-up and returns it for the caller to open. Rows follow the order
 * of the DriveAction values and columns come from SlotX. A slot button only starts a rebind in the
 * current engine's PlayerSettings; its empty label goes to SettingsLabels together with the
 * message line. Back closes the pop-up and shows the settings again.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using static Rickshaw.Scenes.MenuKit;

namespace Rickshaw.Scenes;

/// <summary>
/// The settings' page of key and pad bindings: a row per driving action with two keys and a pad button.
/// A slot's button waits for the next key (the frame input hands it over); Escape cancels.
/// </summary>
public static class BindingsPage
{
    public static GameObject Build(Transform ct, UI_Controller c, GameObject settings)
    {
        var popUp = Ui.Panel("bindingsPopUp", ct, active: false, color: new Color(0f, 0f, 0f, 0.6f));
        var box = Image("Box", popUp.transform, Centre, Vector2.Zero, new Vector2(900, 640), new Color(0.1f, 0.13f, 0.18f, 0.98f), 18);
        Ui.Label("Title", box.transform, "Keys and Pad", Top, new Vector2(0, -50), new Vector2(440, 60), 44, Gold);
        var columns = new[] { "Key", "Second key", "Pad" };
        for (var col = 0; col < columns.Length; col++)
            Ui.Label("Column" + col, box.transform, columns[col], Top, new Vector2(SlotX(col), -112), new Vector2(200, 30), 20, Muted);
        var labels = new List<Text>();
        var actions = Enum.GetValues<DriveAction>();
        for (var r = 0; r < actions.Length; r++)
        {
            var action = actions[r];
            // Rows go down by 46: row 0 is at -150 and row 8 at -518. A row 9 at -564 would run
            // into the message and the reset button at -580.
            var y = -150 - 46 * r;
            Ui.Label("Action_" + action, box.transform, BindingSlots.Name(action), Top, new Vector2(-320, y), new Vector2(200, 40), 22, Color.white, TextAnchor.MiddleLeft);
            for (var slot = 0; slot < BindingSlots.Count; slot++)
            {
                // The click handler needs its own copy: a for variable is shared by its closures,
                // so without this every button would pass the value left after the loop,
                // BindingSlots.Count. The action is declared inside its loop and needs no copy.
                var at = slot;
                var b = Ui.Button(PlayerSettings.RebindButton(action, slot), box.transform, "", Top, new Vector2(SlotX(slot), y), new Vector2(200, 40), () =>
                {
                    // The engine is looked up at the click, not while building; with none running,
                    // the click only plays its sound.
                    var e = Engine.Current;
                    if (e != null) e.PlayerSettings.StartRebind(action, at);
                    c.playClickSnd();
                });
                // Labels are stored row by row, so the one for action row r and slot s is at r *
                // BindingSlots.Count + s.
                labels.Add(b.transform.Find("Text")!.GetComponent<Text>()!);
            }
        }
        var message = Ui.Label("BindingMessage", box.transform, "", Top, new Vector2(-120, -580), new Vector2(520, 40), 20, Muted, TextAnchor.MiddleLeft);
        box.AddComponent<SettingsLabels>(s =>
        {
            s.labels = labels.ToArray();
            s.message = message;
        });
        Ui.Button("ResetBindings", box.transform, "Reset to defaults", Top, new Vector2(300, -580), new Vector2(240, 50), () =>
        {
            var e = Engine.Current;
            if (e != null) e.PlayerSettings.ResetBindings();
            c.playClickSnd();
        });
        Ui.Button("ClosePopUp_bindingsPopUp", box.transform, "Back", TopRight, new Vector2(-90, -40), new Vector2(150, 56), () =>
        {
            c.ClosePopUp(popUp);
            MenuScene.Show(settings);
        }, Key.Escape, Key.PadB);
        return popUp;
    }

    /// <summary>
    /// Gives -110, 100 and 310 for slots 0 to 2, which leaves 10 between buttons 200 wide. Headings
    /// use it too, so they stay over their columns.
    /// </summary>
    private static float SlotX(int slot) => -110 + 210 * slot;
}
