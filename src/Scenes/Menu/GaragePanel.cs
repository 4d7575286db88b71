/*
 * Lays out the garage's interface over the turntable and connects it to the store, the painter and
 * the menu controller. The main buttons are created first with empty handlers, because
 * Store_Controller needs references to them and their handlers need the store. Once the store
 * exists, Bind puts in the real actions. Paint clicks go straight to the stage's painter, while
 * browsing, buying and trying go through the store. The panel is returned inactive.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using static Rickshaw.Scenes.MenuKit;

namespace Rickshaw.Scenes;

/// <summary>The garage panel over the turntable: browse, buy, try for a video, paint and play.</summary>
public static class GaragePanel
{
    public static GameObject Build(Transform ct, UI_Controller c, GarageStage.Stage stage)
    {
        var panel = Ui.Panel("storePanel", ct, active: false, color: Color.clear);
        var pt = panel.transform;

        // Dragging anywhere on the stage turns it.
        var drag = Ui.Node("StageDragArea", pt, Centre, Vector2.Zero, new Vector2(1280, 720));
        var area = drag.AddComponent<PointerArea>();
        // GarageStage.Build puts the CameraMove on this camera, so the stage must be built before
        // the panel. The drag area passes it both the drag and the release.
        var orbit = stage.StoreCam.GetComponent<CameraMove>()!;
        area.onDrag.AddListener(orbit.OnDrag);
        area.onPointerUp.AddListener(orbit.OnEndDrag);

        Image("TopBar", pt, Top, new Vector2(0, -60), new Vector2(1280, 120), new Color(0.04f, 0.06f, 0.09f, 0.7f));
        Ui.Label("Title", pt, "GARAGE", Top, new Vector2(0, -42), new Vector2(600, 60), 48, Gold).bold = true;
        var nameTxt = Ui.Label("nameTxt", pt, "", Top, new Vector2(0, -92), new Vector2(600, 40), 26);
        Ui.Label("CashLabel", pt, "CASH", TopRight, new Vector2(-300, -40), new Vector2(120, 40), 20, Muted, TextAnchor.MiddleRight);
        var cashTxt = Ui.Label("cashTxt", pt, "0", TopRight, new Vector2(-120, -40), new Vector2(220, 56), 40, Gold, TextAnchor.MiddleLeft);
        cashTxt.bold = true;

        // This handler is a placeholder. The button is found again by its name further down, so
        // renaming it here means changing the Find call as well.
        Ui.Button("OnPrevious", pt, "<", new Vector2(0f, 0.5f), new Vector2(70, 0), new Vector2(80, 110), () => { }, Key.Q, Key.PadLeftShoulder);
        Ui.Button("OnNext", pt, ">", new Vector2(1f, 0.5f), new Vector2(-70, 0), new Vector2(80, 110), () => { }, Key.E, Key.PadRightShoulder);

        Image("BottomBar", pt, Bottom, new Vector2(0, 75), new Vector2(1280, 150), new Color(0.04f, 0.06f, 0.09f, 0.7f));

        // Locked look: price, buy and try.
        var priceImg = Image("priceImg", pt, Bottom, new Vector2(-340, 75), new Vector2(220, 66), new Color(0.15f, 0.5f, 0.25f), 12, active: false);
        var price = Ui.Label("price", priceImg.transform, "", Centre, Vector2.Zero, new Vector2(210, 60), 40, Color.white);
        price.bold = true;
        var buy = Ui.Button("BuyWithCash", pt, "Buy", Bottom, new Vector2(-70, 75), new Vector2(240, 72), () => { });
        // Price, buy and try start hidden while paint and play start visible. The two groups share
        // the bottom bar and overlap: try covers x 100 to 420 and play 190 to 470, so they can't
        // be shown together.
        buy.gameObject.SetActive(false);
        var tryBtn = Ui.Button("OnWatchVideo", pt, "Try for a Video", Bottom, new Vector2(260, 75), new Vector2(320, 72), () => { });
        tryBtn.gameObject.SetActive(false);

        // Owned look: colours and play.
        var colors = Ui.Node("colorsBtn", pt, Bottom, new Vector2(-250, 75), new Vector2(330, 80));
        // One ring per paint button. The saved paint index is clamped when the rings are made, so
        // exactly one starts lit: an index of 7 would light the last ring.
        var marks = new GameObject?[4];
        for (var k = 0; k < 4; k++)
        {
            // A copy for the click handler; with k itself, all four buttons would choose paint 4
            // after the loop.
            var colour = k;
            var sw = Ui.Node("SetColorIndex_" + k, colors.transform, new Vector2(0f, 0.5f), new Vector2(45 + k * 80, 0), new Vector2(64, 64));
            sw.AddComponent<Image>(i =>
            {
                // The buttons are first coloured from rickshaw 0, whichever one is on show, and
                // its paint list needs at least four entries.
                i.color = stage.Swatches[0].colorBtnSprite[k];
                i.cornerRadius = 32;
            });
            var b = sw.AddComponent<Button>();
            b.onClick.AddListener(() =>
            {
                c.playClickSnd();
                stage.Painter.SetColorIndex(colour);
            });
            // A ring round the chosen paint, the one the rickshaw wears now from the start.
            marks[k] = Image("Selected", sw.transform, Centre, Vector2.Zero, new Vector2(78, 78), Color.white, 0,
                active: k == Math.Clamp(changePlayerTexture.colorIndex, 0, 3), sprite: "ring");
        }
        Ui.Label("ColoursLabel", colors.transform, "Paint", Top, new Vector2(0, 22), new Vector2(200, 30), 20, Muted);
        // The painter and the store below receive this same array, so both work on the same four
        // rings. Replacing an element in it affects both.
        stage.Painter.selectorImage = marks;

        var start = Ui.Button("startGamePlay", pt, "Play", Bottom, new Vector2(330, 75), new Vector2(280, 80), () => { }, Key.Enter, Key.PadA);

        var notEnough = Image("notEnoughCash", pt, Centre, new Vector2(0, -120), new Vector2(520, 80), new Color(0.6f, 0.12f, 0.1f, 0.95f), 14, active: false);
        Ui.Label("Text", notEnough.transform, "Not enough cash", Centre, Vector2.Zero, new Vector2(500, 60), 40).bold = true;

        var loading = Ui.Panel("loading", pt, active: false, color: new Color(0.06f, 0.09f, 0.14f, 1f));
        Ui.Label("Title", loading.transform, "Loading", Centre, new Vector2(0, 60), new Vector2(600, 70), 48, Gold);
        var percent = Ui.Label("lodingText", loading.transform, "0%", Centre, new Vector2(0, -20), new Vector2(300, 60), 40);
        // The component sits on the same object as the text it is given, so it becomes active and
        // inactive with the loading cover.
        percent.gameObject.AddComponent<lodingText>(l => l.txt = percent);

        Back("notFreeMode", pt, c.notFreeMode);

        // Comes after all the widgets because the initialiser copies references to them, and
        // before the Bind calls because their handlers capture the store.
        var store = panel.AddComponent<Store_Controller>(s =>
        {
            // Names and prices follow the order of RickshawModel.Styles, while the models were
            // built by index. An index has to mean the same rickshaw in both lists, or the store
            // would show one and price another.
            s.rikshaws = RickshawModel.Styles.Select(st => new Rikshaws { name = st.Name, price = st.Price }).ToArray();
            s.players = stage.Models;
            s.buyBtn = buy.gameObject;
            s.priceImg = priceImg;
            s.price = price;
            s.startBtn = start.gameObject;
            s.colorsBtn = colors;
            s.TryThisRikshawBtn = tryBtn.gameObject;
            s.notEnoughCash = notEnough;
            s.loading = loading;
            s.cashTxt = cashTxt;
            s.nameTxt = nameTxt;
            s.selectedTexture = marks;
            s.colorBtnTextures = stage.Swatches;
            s.painter = stage.Painter;
        });
        Bind(Find(pt, "OnPrevious"), () => { c.playClickSnd(); store.OnPrevious(); });
        Bind(Find(pt, "OnNext"), () => { c.playClickSnd(); store.OnNext(); });
        Bind(buy, () => { c.playClickSnd(); store.BuyWithCash(); });
        Bind(tryBtn, () => { c.playClickSnd(); store.OnWatchVideo(); });
        // Play: the loading cover stays up until the level loads.
        Bind(start, () =>
        {
            c.playClickSnd();
            if (store.loading) store.loading!.SetActive(true);
            // Runs after the cover is switched on, so the cover is already active when the game
            // start begins.
            c.startGamePlay();
        });
        return panel;
    }

    /// <summary>
    /// Looks a button up by the name given when it was created. A wrong name fails with a null
    /// reference while the panel is being built, not later at a click.
    /// </summary>
    private static Button Find(Transform parent, string name) => parent.Find(name)!.gameObject.GetComponent<Button>()!;

    /// <summary>
    /// Replaces whatever the button did before. Clearing first drops the placeholder and keeps a
    /// second Bind on the same button from making one click run two actions.
    /// </summary>
    private static void Bind(Button b, Action a)
    {
        b.onClick.RemoveAllListeners();
        b.onClick.AddListener(a);
    }
}
