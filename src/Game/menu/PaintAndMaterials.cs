using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>The body paints of one rickshaw, one per colour.</summary>
public sealed class RikshawTextures
{
    public Color[] rikshaw_texture = System.Array.Empty<Color>();
}

/// <summary>Paints the rickshaws with the colour picked in the garage; the endless scene's rickshaw wears it too.</summary>
public partial class changePlayerTexture
{
    public GameObject?[] player = System.Array.Empty<GameObject?>();
    public Material?[] rikshaw_Materials = System.Array.Empty<Material?>();
    public RikshawTextures[] rikshawTextures = System.Array.Empty<RikshawTextures>();
    public GameObject?[] selectorImage = System.Array.Empty<GameObject?>();

    public override void Start()
    {
        if (Scenes.ActiveSceneName != SceneNames.HighwaySunny) return;
        if (rikshaw_Materials.Length > 0 && rikshawTextures.Length > 0) Paint(0, colorIndex);
    }

    public void SetColorIndex(int index)
    {
        colorIndex = index;
        // Only an owned rickshaw offers its colours: the one on show is the one driven.
        Prefs.SetInt(PrefKeys.Paint(Prefs.GetInt(PrefKeys.currentPlayer)), index);
        for (var i = 0; i < player.Length; i++)
            if (player[i] && player[i]!.activeSelf) Paint(i, index);
        for (var k = 0; k < selectorImage.Length; k++)
            if (selectorImage[k]) selectorImage[k]!.SetActive(k == index);
    }

    /// <summary>Shows rickshaw <paramref name="i"/> in the paint kept for it.</summary>
    public void ShowPaint(int i) => Paint(i, Progress.PaintOf(i));

    private void Paint(int i, int colour)
    {
        if (i >= rikshaw_Materials.Length || i >= rikshawTextures.Length) return;
        var m = rikshaw_Materials[i];
        var paints = rikshawTextures[i].rikshaw_texture;
        if (m is not null && colour >= 0 && colour < paints.Length) m.color = paints[colour];
    }
}

/// <summary>Picks the material of a rickshaw part by the rickshaw driven, or of a driver by the city level.</summary>
public class changeTexture : Behaviour
{
    public MeshRenderer? player;
    public Material?[] m_material = System.Array.Empty<Material?>();
    public bool isDriver;

    public override void Start()
    {
        int entry;
        if (isDriver)
        {
            var level = UI_Controller.levelNum;
            entry = level <= 2 ? 0 : level <= 4 ? 1 : level <= 6 ? 2 : 3;
        }
        else
        {
            var current = Prefs.GetInt(PrefKeys.currentPlayer);
            entry = current == 2 ? 1 : current == 3 ? 2 : 0;
        }
        if (player && entry < m_material.Length && m_material[entry] is not null) player!.material = m_material[entry]!;
    }
}

/// <summary>Shows the rickshaw the player drives, in the colour picked, wherever the scene parks one (the menu's street).</summary>
public class CurrentRickshawShow : Behaviour
{
    public GameObject?[] players = System.Array.Empty<GameObject?>();
    public Material?[] bodies = System.Array.Empty<Material?>();
    public RikshawTextures[] paints = System.Array.Empty<RikshawTextures>();

    public override void Update()
    {
        var current = Prefs.GetInt(PrefKeys.currentPlayer);
        for (var i = 0; i < players.Length; i++)
            if (players[i] && players[i]!.activeSelf != (i == current)) players[i]!.SetActive(i == current);
        if (current < 0 || current >= bodies.Length || current >= paints.Length || bodies[current] is null) return;
        var colours = paints[current].rikshaw_texture;
        var k = changePlayerTexture.colorIndex;
        if (k >= 0 && k < colours.Length) bodies[current]!.color = colours[k];
    }
}
