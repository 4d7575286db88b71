using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using static Rickshaw.Scenes.MenuKit;

namespace Rickshaw.Scenes;

/// <summary>
/// The gift panel: progress toward the next free rickshaw, and the congratulation when it is won. The menu shows
/// it after a completed level; each mode's level-complete panel carries one (<see cref="OnCompletePanel"/>).
/// </summary>
public static class GiftPanel
{
    /// <summary>
    /// Puts the gift panel on a mode's level-complete panel: each showing of that panel is a completed level, and
    /// the gift panel comes up over it <paramref name="delay"/> real seconds later, closed by its own button.
    /// </summary>
    public static GameObject OnCompletePanel(GameObject completePanel, float delay = 2.5f)
    {
        GameObject? popUp = null;
        popUp = Build(completePanel.transform, () => popUp!.SetActive(false));
        completePanel.AddComponent<GiftAfterLevel>(g =>
        {
            g.giftPanel = popUp;
            g.delay = delay;
        });
        return popUp;
    }

    public static GameObject Build(Transform ct, Action close)
    {
        var popUp = Ui.Panel("giftPanel", ct, active: false, color: new Color(0f, 0f, 0f, 0.6f));
        // Opaque: it stands over a result panel whose title would show through.
        var box = Image("Box", popUp.transform, Centre, Vector2.Zero, new Vector2(760, 520), new Color(0.1f, 0.13f, 0.18f, 1f), 18);
        var bt = box.transform;

        var gifting = Ui.Node("RikshawGiftingPanel", bt, Centre, Vector2.Zero, new Vector2(760, 520));
        var gt = gifting.transform;
        Ui.Label("Title", gt, "Free Rickshaw", Top, new Vector2(0, -50), new Vector2(700, 60), 44, Gold);
        var giftImages = Portraits(gt, "rikshawGiftImage", new Vector2(0, 70));
        Image("fillBack", gt, Centre, new Vector2(0, -60), new Vector2(560, 34), new Color(0.2f, 0.22f, 0.26f), 10);
        var fade = Bar(gt, "fillbarFade", new Color(0.98f, 0.78f, 0.1f, 0.35f));
        var fill = Bar(gt, "fillBar", Gold);
        var current = Ui.Label("currentXPText", gt, "0", Centre, new Vector2(-30, -110), new Vector2(80, 50), 40, Color.white, TextAnchor.MiddleRight);
        var total = Ui.Label("totalPriceText", gt, "/3", Centre, new Vector2(52, -110), new Vector2(80, 50), 40, Muted, TextAnchor.MiddleLeft);
        Ui.Label("LevelLabel", gt, "Levels played", Centre, new Vector2(-240, -110), new Vector2(200, 40), 20, Muted, TextAnchor.MiddleLeft);
        var levelNumber = Ui.Label("levelNmber", gt, "0", Centre, new Vector2(-120, -110), new Vector2(60, 40), 26, Color.white);
        var remain = Ui.Label("levelRemain", gt, "", Centre, new Vector2(0, -160), new Vector2(700, 44), 26, Color.white);

        var congrats = Ui.Node("CongratulationsPanel", bt, Centre, Vector2.Zero, new Vector2(760, 520), active: false);
        var cgt = congrats.transform;
        Ui.Label("Title", cgt, "Congratulations!", Top, new Vector2(0, -50), new Vector2(700, 60), 48, Gold);
        var congImages = Portraits(cgt, "CongPanelRikshawImage", new Vector2(0, 50));
        Ui.Label("Text", cgt, "This rickshaw is yours. Drive it now!", Centre, new Vector2(0, -120), new Vector2(700, 44), 26);

        var coins = Ui.Node("CoinsPanel", bt, Centre, Vector2.Zero, new Vector2(760, 520), active: false);
        Ui.Label("Title", coins.transform, "All Gifts Collected", Top, new Vector2(0, -50), new Vector2(700, 60), 44, Gold);
        Ui.Label("Text", coins.transform, "Keep earning cash to buy the rest of the garage.", Centre, new Vector2(0, 0), new Vector2(700, 44), 26);

        popUp.AddComponent<GiftRikshawHandler>(g =>
        {
            g.RikshawGiftingPanel = gifting;
            g.CongratulationsPanel = congrats;
            g.CoinsPanel = coins;
            g.rikshawGiftImage = giftImages;
            g.CongPanelRikshawImage = congImages;
            g.fillBar = fill;
            g.fillbarFade = fade;
            g.currentXPText = current;
            g.totalPriceText = total;
            g.levelNmber = levelNumber;
            g.levelRemain = remain;
        });
        Ui.Button("ClosePopUp_giftPanel", bt, "Close", TopRight, new Vector2(-90, -40), new Vector2(150, 56),
            close, Key.Escape, Key.PadB);
        return popUp;
    }

    /// <summary>Pictures of the gift rickshaws 1, 2 and 3: a swatch of the body colour and the name.</summary>
    private static GameObject?[] Portraits(Transform parent, string name, Vector2 at)
    {
        var list = new GameObject?[3];
        for (var i = 0; i < 3; i++)
        {
            var style = RickshawModel.Styles[i + 1];
            var p = Image(name + i, parent, Centre, at, new Vector2(300, 130), new Color(1f, 1f, 1f, 0.06f), 20, active: false);
            Icon(p.transform, style.Paints[0], style.Trim);
            Ui.Label("Name", p.transform, style.Name, Bottom, new Vector2(0, -24), new Vector2(300, 40), 26, Color.white).bold = true;
            list[i] = p;
        }
        return list;
    }

    /// <summary>
    /// A side view of a rickshaw in flat shapes, facing right: the black hood on its pillars, the passengers'
    /// tub with its stripe, the driver's footboard, the narrow nose with its headlight, a rear and the front wheel.
    /// </summary>
    private static void Icon(Transform parent, Color body, Color trim)
    {
        var black = new Color(0.08f, 0.08f, 0.08f);
        Image("Canopy", parent, Centre, new Vector2(-8, 44), new Vector2(176, 14), black, 6);
        Image("CanopyBack", parent, Centre, new Vector2(-88, 18), new Vector2(18, 58), black, 6);
        Image("PillarMid", parent, Centre, new Vector2(0, 16), new Vector2(6, 50), black);
        Image("PillarFront", parent, Centre, new Vector2(62, 16), new Vector2(6, 50), black);
        Image("Tub", parent, Centre, new Vector2(-46, -14), new Vector2(104, 46), body, 8);
        Image("Stripe", parent, Centre, new Vector2(-46, -30), new Vector2(104, 6), trim);
        Image("Footboard", parent, Centre, new Vector2(28, -32), new Vector2(70, 8), black, 3);
        Image("Handlebar", parent, Centre, new Vector2(52, 6), new Vector2(22, 5), black, 2);
        Image("Nose", parent, Centre, new Vector2(74, -6), new Vector2(22, 64), body, 6);
        Image("Light", parent, Centre, new Vector2(86, 8), new Vector2(14, 14), new Color(1f, 0.95f, 0.7f), 7, sprite: "circle");
        Image("WheelRear", parent, Centre, new Vector2(-60, -44), new Vector2(30, 30), black, 15, sprite: "circle");
        Image("WheelFront", parent, Centre, new Vector2(76, -44), new Vector2(28, 28), black, 14, sprite: "circle");
    }

    private static Image Bar(Transform parent, string name, Color color)
    {
        var img = Image(name, parent, Centre, new Vector2(0, -60), new Vector2(550, 26), color, 8).GetComponent<Image>()!;
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Horizontal;
        img.fillAmount = 0f;
        return img;
    }
}
