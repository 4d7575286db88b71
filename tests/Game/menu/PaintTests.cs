/*
 * Checks which material or colour a model gets from the level, the rickshaw driven or the colour
 * picked. Scene builds a host with one scene made only of the object under test, and the tests
 * then read the renderer or the material. The inputs come from statics such as
 * UI_Controller.levelNum or from preferences, so they have to be in place before the scene loads.
 */
using Rickshaw.Game;
using Rickshaw.Platform;
using Xunit;
using static Rickshaw.Tests.Scenes.menu.MenuTestKit;

namespace Rickshaw.Tests.Game.menu;

public class PaintTests
{
    /// <summary>
    /// Statics are set after the host is created and before Load, and one frame runs afterwards, so
    /// the component has started by the time a test looks at it.
    /// </summary>
    private static GameHost Scene(string name, Action build, Action<IPreferenceStore>? prefs = null, Action? statics = null)
    {
        var store = new MemoryPreferenceStore();
        prefs?.Invoke(store);
        var host = new GameHost(new HostOptions
        {
            Prefs = store,
            RegisterScenes = r => r.Add(name, build),
            StaticAssemblies = Rickshaw.Scenes.GameSetup.StaticAssemblies,
        });
        statics?.Invoke();
        host.Load(name);
        host.Step();
        return host;
    }

    /// <summary>
    /// Shared by all cases, which is fine for comparing by reference: Assert.Same asks for the very
    /// entry of this array, not one that looks alike.
    /// </summary>
    private static readonly Material[] Materials = Enumerable.Range(0, 4).Select(i => new Material(Color.white, "m" + i)).ToArray();

    private static void Model(bool driver) =>
        new GameObject("model").AddComponent<changeTexture>(t =>
        {
            t.player = t.gameObject.AddComponent<MeshRenderer>();
            t.m_material = Materials;
            t.isDriver = driver;
        });

    /// <summary>
    /// Levels fall into groups that share an outfit: up to 2 take entry 0, 3 and 4 entry 1, 5 and 6
    /// entry 2, and from 7 on entry 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(6, 2)]
    [InlineData(7, 3)]
    [InlineData(9, 3)]
    public void A_driver_dresses_by_the_city_level(int level, int entry)
    {
        using var host = Scene(SceneNames.city, () => Model(true), statics: () => UI_Controller.levelNum = level);
        Assert.Same(Materials[entry], host.Component<MeshRenderer>("model").material);
    }

    /// <summary>
    /// Rickshaws 0 and 1 share entry 0, and 2 and 3 take the entry one below their number. 7 has no
    /// entry of its own and falls back to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(7, 0)]
    public void A_rickshaw_part_follows_the_rickshaw_driven(int rickshaw, int entry)
    {
        using var host = Scene(SceneNames.city, () => Model(false), p => p.SetInt(PrefKeys.currentPlayer, rickshaw));
        Assert.Same(Materials[entry], host.Component<MeshRenderer>("model").material);
    }

    [Theory]
    [InlineData(SceneNames.HighwaySunny, true)]
    [InlineData(SceneNames.mainmenu, false)]
    public void The_endless_rickshaw_wears_the_colour_picked_in_the_garage(string scene, bool painted)
    {
        // Painting changes this material's own colour, so every case makes a new white one. Index
        // 2 picks blue on the highway, while in the menu scene the white must survive.
        var body = new Material(Color.white);
        var paints = new[] { Color.red, Color.green, Color.blue, Color.yellow };
        using var host = Scene(scene, () => new GameObject("painter").AddComponent<changePlayerTexture>(p =>
        {
            p.rikshaw_Materials = new Material?[] { body };
            p.rikshawTextures = new[] { new RikshawTextures { rikshaw_texture = paints } };
        }), statics: () => changePlayerTexture.colorIndex = 2);
        Assert.Equal(painted ? Color.blue : Color.white, body.color);
    }
}
