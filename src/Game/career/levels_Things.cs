using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>What one level of a gameplay scene switches on and off, and the references other components read.</summary>
public class levels_Things : Behaviour
{
    public static levels_Things? instance;

    public GameObject? startObj;
    public GameObject[] activate = Array.Empty<GameObject>();
    public GameObject[] de_activate = Array.Empty<GameObject>();
    /// <summary>The drawn route of the level, shown and hidden by the pickup and drop-off.</summary>
    public LineWidget? checkPointsPath;
    public GameObject? checkpointSpawner;
    public bool is_Two_Opponent;

    public override void Awake() => instance = this;

    public override void Start()
    {
        CareerKit.SetActive(startObj, true);
        foreach (var go in activate) CareerKit.SetActive(go, true);
        foreach (var go in de_activate) CareerKit.SetActive(go, false);
    }
}

/// <summary>A level's ambient light and sky.</summary>
public class Level_Settings : Behaviour
{
    public Color Sky_color = new(0.62f, 0.7f, 0.8f);
    public Color Equator_Color = new(0.5f, 0.5f, 0.5f);
    public Material? Sky;
    public GameObject? Directional_Light;
    public bool IsLight = true;

    public override void Awake()
    {
        var engine = Engine.Current;
        if (engine != null)
        {
            var rs = engine.RenderSettings;
            rs.ambientSkyColor = Sky_color;
            rs.ambientEquatorColor = Equator_Color;
            // The renderer mixes a sky and a ground ambient; the horizon colour takes the lower half.
            rs.ambientGroundColor = Equator_Color;
            rs.skybox = Sky;
        }
        CareerKit.SetActive(Directional_Light, IsLight);
    }
}
