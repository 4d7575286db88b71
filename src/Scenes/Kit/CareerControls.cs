using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;

namespace Rickshaw.Scenes;

/// <summary>What <see cref="CareerControls.Build"/> made, for the scene builder to place further.</summary>
public sealed record CareerControlRow(
    GameObject Row, CruiseController Cruise, NOSManager Nitro, GameObject NitroButton,
    GameObject SideMirrors, GameObject RadioPanel, GameObject CruisePanel);

/// <summary>
/// The row of small driving-screen buttons of a career level along the top right, with the panels they
/// open, the cruise control and the boost, all bound to the level controller and each to a key.
/// </summary>
public static class CareerControls
{
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 BottomRight = new(1f, 0f);
    private static readonly Vector2 Small = new(94, 50);
    private static readonly Vector2 IndicatorSize = new(72, 44);
    private const float Gap = 100f, RowGap = 58f, Margin = 20f;

    /// <summary>Width and height the row of small buttons takes in the top right corner, indicators included.</summary>
    public static readonly Vector2 RowArea = new(4 * Gap - (Gap - Small.X), 2 * RowGap + IndicatorSize.Y);

    /// <summary>The keys of the row, by button name.</summary>
    public static readonly IReadOnlyDictionary<string, Key> Keys = new Dictionary<string, Key>
    {
        ["changeCameraView"] = Key.C,
        ["MirrorFunc"] = Key.V,
        ["RadioFunc"] = Key.R,
        ["CruisePanFunc"] = Key.K,
        ["speedUp"] = Key.PageUp,
        ["speedDown"] = Key.PageDown,
        ["IsCruiseForwardTrue"] = Key.Home,
        ["isCruiseReverseTrue"] = Key.End,
        ["SoundONOFF"] = Key.M,
        ["shuffleAudio"] = Key.N,
        ["PlayerHeadONOFF"] = Key.L,
        ["LightsAnim_left"] = Key.Q,
        ["LightsAnim_right"] = Key.E,
        ["LightsAnim_middle"] = Key.Z,
        ["changeControl"] = Key.T,
        ["NOS"] = Key.LeftShift,
    };

    /// <summary>
    /// Builds the row under <paramref name="panel"/> (the controller's driving panel) and fills the controller's
    /// fields. <paramref name="gas"/> and <paramref name="brake"/> are the on-screen pedals the cruise control holds.
    /// </summary>
    public static CareerControlRow Build(gameplay g, Transform panel, VehiclePedal? gas, VehiclePedal? brake, VehicleCamera? camera = null)
    {
        // Two rows of four in the top right corner, the indicators under them.
        var row = Ui.Node("controlRow", panel, TopRight, new Vector2(-Margin - RowArea.X / 2, -Margin - RowArea.Y / 2), RowArea);
        var col = 0;
        Vector2 Next()
        {
            var (r, c) = (col / 4, col % 4);
            col++;
            return new Vector2(RowArea.X / 2 - Small.X / 2 - Gap * c, RowArea.Y / 2 - Small.Y / 2 - RowGap * r);
        }

        Button(row, "changeCameraView", "CAM", Next(), g.changeCameraView);
        Button(row, "MirrorFunc", "MIRROR", Next(), g.MirrorFunc);
        Button(row, "RadioFunc", "RADIO", Next(), g.RadioFunc);
        Button(row, "CruisePanFunc", "CRUISE", Next(), g.CruisePanFunc);

        var music = Button(row, "SoundONOFF", "", Next(), g.SoundONOFF);
        g.onImage = Face(music.gameObject, "onImage", "MUSIC", true);
        g.offImage = Face(music.gameObject, "offImage", "MUTED", false);
        Button(row, "shuffleAudio", "NEXT", Next(), g.shuffleAudio);
        Button(row, "PlayerHeadONOFF", "LIGHT", Next(), g.PlayerHeadONOFF);
        var steer = Button(row, "changeControl", "STEER", Next(), g.changeControl);
        g.controls = steer.GetComponent<Image>();
        g.buttons = "steer_buttons";
        g.tilt = "steer_tilt";
        if (g.controls != null) g.controls.sprite = g.tilt;

        // Indicators on a second line, left, hazard, right.
        const float step = 80f;
        var ind = Ui.Node("indicators", row.transform, new Vector2(1f, 0f), new Vector2(-step * 1.5f + 4f, IndicatorSize.Y / 2), new Vector2(3 * step - 8f, IndicatorSize.Y));
        g.leftAnim = Indicator(ind, "LightsAnim_left", "<", new Vector2(-step, 0), () => g.LightsAnim("left"));
        g.middleAnim = Indicator(ind, "LightsAnim_middle", "!!", Vector2.Zero, () => g.LightsAnim("middle"));
        g.rightAnim = Indicator(ind, "LightsAnim_right", ">", new Vector2(step, 0), () => g.LightsAnim("right"));
        g.indicatorSound = new GameObject("indicatorSound", row.transform, active: false);
        g.indicatorSound.AddComponent<AudioSource>(a => { a.clip = new AudioClip("indicator_tick", 0.5f); a.loop = true; a.playOnAwake = true; });

        // Panels the row opens.
        // The mirrors are views behind the rickshaw (the scene gives them their cameras); switching this
        // object switches them.
        var mirrors = Ui.Node("sideMirrors", panel, new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(520, 90), active: false);
        mirrors.AddComponent<MirrorViews>();
        g.sideMirrors = mirrors;
        // A small set under the notification banner, showing what plays; the drive stays in view and in reach.
        var radio = Ui.Node("RadioPan", panel, new Vector2(0.5f, 1f), new Vector2(0, -170), new Vector2(360, 100), active: false);
        radio.AddComponent<Image>(i => { i.color = Ui.PanelBack; i.cornerRadius = 12; i.raycastTarget = false; });
        Ui.Label("radioTitle", radio.transform, "RADIO", new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(300, 40), 26);
        var track = Ui.Label("radioTrack", radio.transform, "", new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(330, 36), 20);
        radio.AddComponent<RadioDisplay>(d => { d.controller = g; d.track = track; });
        g.RadioPan = radio;

        // Over the speedometer, the number it holds.
        var cruisePan = Ui.Node("CruisePan", panel, BottomRight, new Vector2(-Margin - 150, 272), new Vector2(300, 110), active: false);
        cruisePan.AddComponent<Image>(i => { i.color = Ui.PanelBack; i.cornerRadius = 12; });
        g.CruisePan = cruisePan;
        g.speedTextCruise = Ui.Label("speedTextCruise", cruisePan.transform, "20", new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(120, 50), 40);
        var cruiseObj = new GameObject("CruiseController", panel);
        var cruise = cruiseObj.AddComponent<CruiseController>(c => { c.Gas = gas; c.Brake = brake; });
        var small = new Vector2(80, 46);
        PanelButton(cruisePan, "speedDown", "-", new Vector2(0.16f, 0.72f), small, g.speedDown);
        PanelButton(cruisePan, "speedUp", "+", new Vector2(0.84f, 0.72f), small, g.speedUp);
        PanelButton(cruisePan, "IsCruiseForwardTrue", "ON", new Vector2(0.27f, 0.25f), new Vector2(130, 46), cruise.IsCruiseForwardTrue);
        PanelButton(cruisePan, "isCruiseReverseTrue", "OFF", new Vector2(0.73f, 0.25f), new Vector2(130, 46), cruise.isCruiseReverseTrue);

        // The boost: one press starts it, the next ends it (a held pointer would fight the click on release).
        var overlay = Ui.Panel("NOSEffect", panel, color: new Color(0.3f, 0.6f, 1f, 0.25f));
        var effect = overlay.AddComponent<CanvasGroup>(c => { c.alpha = 0f; c.blocksRaycasts = false; c.interactable = false; });
        var overlayImage = overlay.GetComponent<Image>();
        if (overlayImage != null) overlayImage.raycastTarget = false;
        var sound = overlay.AddComponent<AudioSource>(a => { a.clip = new AudioClip("nitro", 2f); a.loop = true; });
        var nitro = cruiseObj.AddComponent<NOSManager>(n => { n.NOSEffect = effect; n.NOSSound = sound; n.vehicleCamera = camera; });
        // Over the gas pedal.
        var nosButton = Ui.Button("NOS", panel, "NOS", BottomRight, new Vector2(-305, 178), new Vector2(110, 60),
            () => { if (nitro.isFillReducing) nitro.NOSEND(); else nitro.NOS(); }, Keys["NOS"]);
        cruise.nitroButton = nosButton.gameObject;

        return new CareerControlRow(row, cruise, nitro, nosButton.gameObject, mirrors, radio, cruisePan);
    }

    private static Button Button(GameObject row, string name, string label, Vector2 at, Action click) =>
        Ui.Button(name, row.transform, label, new Vector2(0.5f, 0.5f), at, Small, click, Keys[name]);

    private static void PanelButton(GameObject panel, string name, string label, Vector2 anchor, Vector2 size, Action click) =>
        Ui.Button(name, panel.transform, label, anchor, Vector2.Zero, size, click, Keys[name]);

    private static GameObject Face(GameObject button, string name, string label, bool active)
    {
        var (at, box) = Ui.LabelBox(Small, chip: true);
        var face = Ui.Node(name, button.transform, new Vector2(0.5f, 0.5f), at, box, active);
        face.AddComponent<Text>(t => { t.text = label; t.fontSize = Ui.LabelSize(Small); t.color = Ui.ButtonText; t.bold = true; });
        return face;
    }

    private static LegacyAnimation Indicator(GameObject parent, string name, string label, Vector2 at, Action click)
    {
        var b = Ui.Button(name, parent.transform, label, new Vector2(0.5f, 0.5f), at, IndicatorSize, click, Keys[name]);
        var image = b.GetComponent<Image>()!;
        image.color = Color.white;
        var anim = b.gameObject.AddComponent<LegacyAnimation>(a => a.enabled = false);
        anim.AddClip(new AnimationClip("blink", 0.5f, loop: true));
        return anim;
    }
}
