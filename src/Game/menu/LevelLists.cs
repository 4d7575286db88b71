using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>
/// A level list: unlocks the buttons up to the stored value of its key, puts the glow on the newest one and
/// scrolls it into view. Each button's child 0 is its locked look, child 1 its unlocked look.
/// </summary>
public abstract class LevelListBase : Behaviour
{
    public GameObject?[] levels = System.Array.Empty<GameObject?>();
    public GameObject?[] glowImgs = System.Array.Empty<GameObject?>();
    public Transform? contents;

    /// <summary>The preference key holding the highest unlocked level index.</summary>
    public abstract string Key { get; }

    /// <summary>The stored value, kept inside the list so a damaged store cannot break the panel.</summary>
    public int Stored => Math.Clamp(Prefs.GetInt(Key), 0, Math.Max(0, levels.Length - 1));

    /// <summary>Where the strip sits to bring level <paramref name="s"/> into view.</summary>
    public static float StripOffset(int s) => s switch
    {
        <= 3 => 0f,
        4 => -350f,
        5 => -650f,
        6 => -850f,
        7 => -1050f,
        _ => -1550f,
    };

    public override void OnEnable()
    {
        var s = Stored;
        HideGlow();
        if (s < glowImgs.Length && glowImgs[s]) glowImgs[s]!.SetActive(true);
        if (contents)
        {
            var x = StripOffset(Prefs.GetInt(Key));
            contents!.localPosition = new Vector3(x, 0f, 0f);
            // Widgets are laid out by their rectangle, so the strip's rectangle moves with it.
            var rect = contents.gameObject.GetComponent<RectTransform>();
            if (rect) rect!.anchoredPosition = new Vector2(x, 0f);
        }
        foreach (var l in levels) SetInteractable(l, false);
        if (levels.Length > 0) SetInteractable(levels[0], true);
    }

    public override void Update()
    {
        var s = Stored;
        for (var i = 1; i <= s && i < levels.Length; i++)
        {
            var b = levels[i];
            if (!b) continue;
            var t = b.transform;
            if (t.childCount > 0) t.GetChild(0).gameObject.SetActive(false);
            if (t.childCount > 1) t.GetChild(1).gameObject.SetActive(true);
            SetInteractable(b, true);
        }
    }

    public void HideGlow()
    {
        foreach (var g in glowImgs)
            if (g) g.SetActive(false);
    }

    private static void SetInteractable(GameObject? go, bool on)
    {
        if (!go) return;
        var b = go.GetComponent<Button>();
        if (b) b.interactable = on;
    }
}

public class levelSelection : LevelListBase { public override string Key => PrefKeys.levels; }
public class offroadLevelSelection : LevelListBase { public override string Key => PrefKeys.offroadLevels; }
public class highwayLevelSelection : LevelListBase { public override string Key => PrefKeys.highwaylevels; }
public class racingLevelSelection : LevelListBase { public override string Key => PrefKeys.RacingLevels; }
public class multiPlayerLevelSelection : LevelListBase { public override string Key => PrefKeys.multiPlayerLevels; }

/// <summary>Pages a level strip left and right so every level can be seen and reached.</summary>
public class StripPager : Behaviour
{
    public RectTransform? contents;
    public float step = 500f;
    public float min = -1550f;
    public float max;

    public void PageLeft() => Move(step);
    public void PageRight() => Move(-step);

    private void Move(float by)
    {
        if (!contents) return;
        var p = contents.anchoredPosition;
        contents.anchoredPosition = p with { X = MathX.Clamp(p.X + by, min, max) };
        contents.transform.localPosition = new Vector3(contents.anchoredPosition.X, 0f, 0f);
    }
}
