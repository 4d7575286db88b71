/*
 * Drives the interface without a window: a scene builds widgets, UiModel lays them out as a list
 * of nodes in window pixels, and UiInput turns pointer and key frames into hover, focus, clicks
 * and drags. A test first calls Load, then builds the model or sends a frame, and only then asks
 * for positions, because Centre reads the nodes of the last layout. Clicks are counted by button
 * name in a shared dictionary. The test framework creates a new instance of the class for each
 * test case, so engine, input state and counts start fresh.
 */
using System.Numerics;
using Rickshaw.Platform;
using Rickshaw.Scenes;
using Xunit;

namespace Rickshaw.Tests.Scenes.Kit;

public sealed class UiTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions());
    private readonly UiModel _model = new();
    private readonly UiInput _input = new();
    /// <summary>
    /// Holds a name only after its first click; Count reads a missing name as zero.
    /// </summary>
    private readonly Dictionary<string, int> _clicks = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Registers the delegate as a scene, loads it by index 0 and runs one engine frame, so locals
    /// assigned inside the delegate are set when Load returns.
    /// </summary>
    private void Load(Action build)
    {
        _engine.SceneRegistry.Add("ui", build);
        _engine.LoadNow(0);
        _engine.Frame(1 / 60.0);
    }

    /// <summary>
    /// The name serves as object name, caption and click key at once, so it must be unique within a
    /// test. Anchors are fractions of the parent with Y upwards: (1, 1) is the top right corner,
    /// and the position is an offset from there.
    /// </summary>
    private Button Btn(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2? size = null, Key shortcut = Key.None, Key pad = Key.None) =>
        Ui.Button(name, parent, name, anchor, pos, size ?? new Vector2(200, 60), () => _clicks[name] = Count(name) + 1, shortcut, pad);

    private int Count(string name) => _clicks.TryGetValue(name, out var n) ? n : 0;

    /// <summary>
    /// Px holds left, top, width and height, so a node of (1020, 50, 160, 60) has its centre at
    /// (1100, 80). A widget missing from the last layout fails here with its name instead of at the
    /// index.
    /// </summary>
    private Vector2 Centre(string name)
    {
        var i = _model.Nodes.FindIndex(n => n.Go.name == name);
        Assert.True(i >= 0, $"{name} is not laid out");
        var p = _model.Nodes[i].Px;
        return new Vector2(p.X + p.Z / 2, p.Y + p.W / 2);
    }

    /// <summary>
    /// Lays out before the input update, so the pointer is tested against the current widgets. It
    /// does not step the engine, and its size is fixed at 1280x720, so every position passed in has
    /// to be in that window's pixels.
    /// </summary>
    private void Frame(Vector2 at, bool held, bool pressed = false, bool released = false, params Key[] keys)
    {
        _model.Build(_engine, 1280, 720);
        _input.Update(_model, new PointerFrame { Position = at, Held = held, Pressed = pressed, Released = released }, keys);
    }

    /// <summary>
    /// Press, move and release come in three separate frames, so the two points may lie on
    /// different widgets.
    /// </summary>
    private void ClickAt(Vector2 down, Vector2 up)
    {
        Frame(down, held: true, pressed: true);
        Frame(up, held: true);
        Frame(up, held: false, released: true);
    }

    /// <summary>
    /// The pointer is parked outside the window so that it cannot hover over anything. Each call
    /// counts as a fresh press: calling it twice with Down moves the focus twice.
    /// </summary>
    private void Keys(params Key[] keys) => Frame(new Vector2(-10, -10), false, false, false, keys);

    /// <summary>
    /// The scale is height / 720 and width only shifts the anchor. At 2560x1440 it is 2, so the
    /// centre is 360 px from the right at 2200 and the left edge at 2200 - 160 = 2040; at 1920x720
    /// it is 1, giving 1740 - 80 = 1660.
    /// </summary>
    public static TheoryData<int, int, Vector4> Sizes => new()
    {
        // A 160x60 button centred 180 px in from the right and 80 down from the top, in window pixels (origin top left).
        { 1280, 720, new Vector4(1020, 50, 160, 60) },
        { 2560, 1440, new Vector4(2040, 100, 320, 120) },
        { 1920, 720, new Vector4(1660, 50, 160, 60) },
        { 640, 360, new Vector4(510, 25, 80, 30) },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Anchored_rectangles_keep_their_place_and_scale_with_the_window_height(int w, int h, Vector4 expected)
    {
        Load(() =>
        {
            var c = Ui.Canvas("Canvas");
            Btn("corner", c.transform, new Vector2(1, 1), new Vector2(-180, -80), new Vector2(160, 60));
        });
        // Calls the model directly, because the Frame helper would lay out at its own fixed size.
        _model.Build(_engine, w, h);
        var node = _model.Nodes.Single(n => n.Go.name == "corner");
        Assert.Equal(expected, node.Px);
    }

    [Fact]
    public void A_click_is_taken_on_release_over_the_same_button_only()
    {
        Load(() =>
        {
            var c = Ui.Canvas("Canvas");
            Btn("play", c.transform, new Vector2(0.5f, 0.5f), Vector2.Zero);
            Btn("other", c.transform, new Vector2(0.5f, 0.2f), Vector2.Zero);
        });
        _model.Build(_engine, 1280, 720);
        var play = Centre("play");
        var other = Centre("other");

        // While the button is held it is only remembered as pressed; the count must stay at zero
        // until the release.
        Frame(play, held: true, pressed: true);
        Assert.Equal(0, Count("play"));
        Assert.NotNull(_input.Pressed);
        Frame(play, held: false, released: true);
        Assert.Equal(1, Count("play"));

        // The press is on one button and the release on another, so neither may count.
        ClickAt(play, other);
        // The other button's centre is at y 576, so 200 px further down is 776, below the window.
        // A press that began on nothing must not turn into a click by being released over a
        // button.
        ClickAt(other + new Vector2(0, 200), play);
        Assert.Equal(1, Count("play"));
        Assert.Equal(0, Count("other"));
    }

    [Fact]
    public void Buttons_that_cannot_be_clicked_take_no_hover_and_no_click()
    {
        Button? b = null;
        Load(() =>
        {
            var c = Ui.Canvas("Canvas");
            b = Btn("play", c.transform, new Vector2(0.5f, 0.5f), Vector2.Zero);
        });
        b!.interactable = false;
        _model.Build(_engine, 1280, 720);
        ClickAt(Centre("play"), Centre("play"));
        // The last frame of the click left the pointer on the button, so a null hover comes from
        // the button being disabled and not from the pointer being elsewhere.
        Assert.Null(_input.Hover);
        Assert.Equal(0, Count("play"));
    }

    [Theory]
    [InlineData(true, false)]   // a translucent panel in front blocks the button below
    [InlineData(false, true)]   // the same panel in a group that lets rays through does not
    public void Panels_in_front_block_clicks_unless_their_group_lets_them_through(bool blocks, bool clicked)
    {
        Load(() =>
        {
            var c = Ui.Canvas("Canvas");
            Btn("play", c.transform, new Vector2(0.5f, 0.5f), Vector2.Zero);
            // Added after the button under the same parent, which puts it in front.
            var cover = Ui.Panel("cover", c.transform);
            cover.AddComponent<CanvasGroup>(g => g.blocksRaycasts = blocks);
        });
        _model.Build(_engine, 1280, 720);
        ClickAt(Centre("play"), Centre("play"));
        Assert.Equal(clicked ? 1 : 0, Count("play"));
    }

    [Fact]
    public void The_canvas_with_the_higher_sorting_order_is_on_top()
    {
        Load(() =>
        {
            // The canvas meant to be on top is built first, so building order alone would not give
            // the expected result; the sorting order has to decide. Both buttons share the same
            // rectangle.
            var top = Ui.Canvas("Top", sortingOrder: 5);
            Btn("upper", top.transform, new Vector2(0.5f, 0.5f), Vector2.Zero);
            var low = Ui.Canvas("Low", sortingOrder: 0);
            Btn("lower", low.transform, new Vector2(0.5f, 0.5f), Vector2.Zero);
        });
        _model.Build(_engine, 1280, 720);
        ClickAt(Centre("upper"), Centre("upper"));
        Assert.Equal(1, Count("upper"));
        Assert.Equal(0, Count("lower"));
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_and_inactive_widgets_are_left_out()
    {
        Load(() =>
        {
            var c = Ui.Canvas("Canvas");
            var panel = Ui.Panel("panel", c.transform);
            panel.AddComponent<CanvasGroup>(g => g.alpha = 0.5f);
            var inner = Ui.Panel("inner", panel.transform);
            inner.AddComponent<CanvasGroup>(g => g.alpha = 0.5f);
            Ui.Panel("hidden", c.transform, active: false);
        });
        _model.Build(_engine, 1280, 720);
        // 0.5 of the outer group times 0.5 of the inner one gives 0.25.
        Assert.Equal(0.25f, _model.Nodes.Single(n => n.Go.name == "inner").Alpha, 4);
        Assert.DoesNotContain(_model.Nodes, n => n.Go.name == "hidden");
    }

    [Fact]
    public void A_world_canvas_is_laid_out_where_the_renderer_placed_it_and_under_screen_canvases()
    {
        Canvas? world = null;
        Load(() =>
        {
            var label = new GameObject("fareLabel");
            world = label.AddComponent<Canvas>(c => c.renderMode = RenderMode.WorldSpace);
            label.AddComponent<RectTransform>(r => r.sizeDelta = new Vector2(300, 90));
            Ui.Panel("plate", label.transform);
            var screen = Ui.Canvas("HUD");
            Ui.Panel("hud", screen.transform);
        });
        _model.Build(_engine, 1280, 720);
        Assert.DoesNotContain(_model.Nodes, n => n.Go.name == "plate"); // not placed: off screen or behind the camera

        // Gives the canvas its centre and scale in window pixels. The 300x90 rectangle at 0.5
        // becomes 150x45, so the left edge is 640 - 75 = 565 and the top 360 - 22.5 = 337.5.
        _model.SetWorldPlacement(world!, new Vector2(640, 360), 0.5f);
        _model.Build(_engine, 1280, 720);
        var plate = _model.Nodes.FindIndex(n => n.Go.name == "plate");
        Assert.Equal(new Vector4(565, 337.5f, 150, 45), _model.Nodes[plate].Px);
        // Nodes run from back to front, so the lower index lies underneath. A missing hud would
        // give -1 and fail too.
        Assert.True(plate < _model.Nodes.FindIndex(n => n.Go.name == "hud"));
    }

    /// <summary>
    /// The back button is created last but sits highest, so the focus tests can tell order on
    /// screen from order of creation. Second and back also carry shortcuts, used by the shortcut
    /// test.
    /// </summary>
    private void Menu()
    {
        Load(() =>
        {
            var c = Ui.Canvas("Canvas");
            var panel = Ui.Panel("mainPanel", c.transform);
            Btn("first", panel.transform, new Vector2(0.5f, 0.7f), Vector2.Zero);
            Btn("second", panel.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, shortcut: Key.Enter);
            Btn("third", panel.transform, new Vector2(0.5f, 0.3f), Vector2.Zero);
            Btn("back", panel.transform, new Vector2(0.1f, 0.9f), Vector2.Zero, new Vector2(120, 50), Key.Escape);
        });
    }

    [Fact]
    public void Arrow_keys_move_a_focus_through_a_menu_and_enter_clicks_it()
    {
        Menu();
        // The first arrow press only brings up the focus on the top row; it does not step on from
        // there.
        Keys(Key.Down);
        Assert.True(_input.FocusVisible);
        Assert.Equal("back", _input.Focus!.gameObject.name); // reading order: the top row first
        Keys(Key.Down);
        Assert.Equal("first", _input.Focus!.gameObject.name);
        // The pad's direction key moves the same focus: this goes from first to second, and the
        // next press to third.
        Keys(Key.PadDown);
        Keys(Key.Down);
        Assert.Equal("third", _input.Focus!.gameObject.name);
        Keys(Key.Down); // nothing further down: the focus stays
        Assert.Equal("third", _input.Focus!.gameObject.name);
        Keys(Key.Up);
        Keys(Key.Enter);
        // Second is focused and also has Enter as its shortcut, yet one press must give one click.
        Assert.Equal(1, Count("second"));
        Keys(Key.PadA);
        Assert.Equal(2, Count("second"));
        Assert.Equal(0, Count("first") + Count("third"));
    }

    [Theory]
    [InlineData(Key.Escape, "back")]
    [InlineData(Key.PadB, "back")]
    [InlineData(Key.Enter, "second")]
    public void Shortcut_keys_click_the_visible_button_that_shows_them(Key key, string clicked)
    {
        Menu();
        // No arrow was pressed before, so nothing has the focus and the key has to find its button
        // by itself. The back button was given Escape only; PadB reaches it as the pad's
        // counterpart.
        Keys(key);
        Assert.Equal(1, Count(clicked));
        // The sum over all names shows that no other button was clicked along with the expected
        // one.
        Assert.Equal(1, _clicks.Values.Sum());
    }

    [Theory]
    [InlineData(true, false)]  // a driving screen with pedals keeps the arrows for the vehicle
    [InlineData(false, true)]  // loose buttons without pedals (a garage screen) are a menu too
    public void Arrow_keys_move_a_focus_unless_pedals_are_on_screen(bool pedals, bool focus)
    {
        Load(() =>
        {
            var c = Ui.Canvas("HUD");
            Btn("pause", c.transform, new Vector2(1, 1), new Vector2(-60, -40), new Vector2(80, 60), Key.P);
            Btn("camera", c.transform, new Vector2(1, 1), new Vector2(-160, -40), new Vector2(80, 60));
            // The pointer area is what makes this a driving screen; the buttons are the same in
            // both cases.
            if (pedals) Ui.Node("gas", c.transform, new Vector2(1, 0), new Vector2(-100, 100), new Vector2(120, 160)).AddComponent<PointerArea>();
        });
        Keys(Key.Down);
        Keys(Key.Left);
        Assert.Equal(focus, _input.FocusVisible);
        // Neither button has Enter as its shortcut, so without a focus this press must do nothing.
        Keys(Key.Enter);
        Assert.Equal(focus ? 1 : 0, Count("camera")); // the leftmost of the top row had the focus
        // Shortcuts work in both cases; pedals only switch off the arrow focus.
        Keys(Key.P);
        Assert.Equal(1, Count("pause"));
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_from_the_pointer()
    {
        Slider? s = null;
        Load(() =>
        {
            var c = Ui.Canvas("Canvas");
            var go = Ui.Node("volume", c.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 40));
            s = go.AddComponent<Slider>(x => { x.minValue = 0; x.maxValue = 10; });
        });
        _model.Build(_engine, 1280, 720);
        // The slider is 400 px wide around the middle at 640, so it starts at 440. A press 100 px
        // in is a quarter of the way, 2.5 on a range of 0 to 10.
        var left = 640 - 200;
        Frame(new Vector2(left + 100, 360), held: true, pressed: true);
        Assert.Equal(2.5f, s!.value, 3);
        // x is now 1440, outside both slider and window. The drag goes on because the button is
        // still held, and the value stops at the maximum.
        Frame(new Vector2(left + 1000, 360), held: true);
        Assert.Equal(10f, s.value, 3);
        Frame(new Vector2(left + 1000, 360), held: false, released: true);
        // The pointer is over the left end but not held; a slider that still followed it would
        // drop to 0.
        Frame(new Vector2(left, 360), held: false);
        Assert.Equal(10f, s.value, 3);
    }

    [Fact]
    public void Pedals_get_down_drag_and_up_in_engine_pixels()
    {
        PointerArea? pedal = null;
        var events = new List<string>();
        Load(() =>
        {
            var c = Ui.Canvas("Canvas");
            var go = Ui.Node("gas", c.transform, new Vector2(1, 0), new Vector2(-100, 100), new Vector2(120, 160));
            go.AddComponent<Image>();
            pedal = go.AddComponent<PointerArea>();
        });
        pedal!.onPointerDown.AddListener(() => events.Add("down"));
        pedal.onPointerUp.AddListener(() => events.Add("up"));
        pedal.onDrag.AddListener(d => events.Add($"drag {d.X} {d.Y}"));
        _model.Build(_engine, 1280, 720);
        var at = Centre("gas");
        Frame(at, held: true, pressed: true);
        Assert.True(pedal.IsPressed);
        // Engine pixels count Y from the bottom: the pedal's centre is (1180, 620) in the window
        // and (1180, 100) here.
        Assert.Equal(new Vector2(at.X, 720 - at.Y), pedal.LastPosition);
        Frame(at + new Vector2(5, 10), held: true);
        Frame(at + new Vector2(5, 10), held: false, released: true);
        Assert.False(pedal.IsPressed);
        // Moving 10 px down the window is -10 in engine pixels. The exact list also shows that the
        // press and the release without movement send no drag.
        Assert.Equal(new[] { "down", "drag 5 -10", "up" }, events);
    }
    [Fact]
    public void A_button_showing_a_driving_action_shows_its_keys_but_its_keys_never_click_it()
    {
        Button? nitro = null, plain = null;
        Load(() =>
        {
            var c = Ui.Canvas("Canvas");
            nitro = Ui.Button("nitro", c.transform, "NOS", new Vector2(0.5f, 0.5f), new Vector2(-200, 0), new Vector2(110, 70), () => _clicks["nitro"] = Count("nitro") + 1, DriveAction.Nitro);
            plain = Btn("cam", c.transform, new Vector2(0.5f, 0.5f), new Vector2(200, 0), shortcut: Key.C);
        });
        // The pair is keyboard key and pad key. The nitro button was given an action instead of a
        // key, so its pair comes from the bindings.
        Assert.Equal((Key.LeftShift, Key.PadY), nitro!.ChipKeys());
        Assert.Equal((Key.C, Key.None), plain!.ChipKeys());
        // Its label keeps clear of the chip, as a shortcut button's does.
        var label = nitro.transform.Find("Text")!.GetComponent<RectTransform>()!;
        Assert.Equal(Ui.LabelBox(new Vector2(110, 70), chip: true).Size, label.sizeDelta);

        // Changed after the button was built, so the chip has to read the current bindings when
        // asked.
        _engine.PlayerSettings.bindings[DriveAction.Nitro] = new[] { Key.N, Key.PadB };
        Assert.Equal((Key.N, Key.PadB), nitro.ChipKeys());
        // Sends both new keys and the old one together; none may click the button, since they
        // belong to driving. The pointer rests in the corner, away from both buttons.
        Frame(Vector2.Zero, held: false, keys: new[] { Key.N, Key.PadB, Key.LeftShift });
        Frame(Vector2.Zero, held: false, keys: new[] { Key.C });
        Assert.Equal(0, Count("nitro"));
        // The plain button's key still clicks in the same setup, so the zero above is not due to
        // keys being ignored.
        Assert.Equal(1, Count("cam"));
        // The pointer still clicks it.
        Frame(Centre("nitro"), held: true, pressed: true);
        Frame(Centre("nitro"), held: false, released: true);
        Assert.Equal(1, Count("nitro"));
    }
}
