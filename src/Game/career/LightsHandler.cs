using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>
/// A group of light meshes that follows the night: hidden meshes by day in the stunt scene, the whole group
/// off by day in "offroad", and elsewhere on exactly while the city's lights are. Checked once a second,
/// also while the group is switched off.
/// </summary>
public class LightsHandler : Behaviour
{
    public MeshRenderer? parentRendrer;
    public List<MeshRenderer> lightsRenders = new();

    public override void Start()
    {
        var scene = Scenes.ActiveSceneName;
        if (scene == SceneNames.StuntFun || scene == SceneNames.offroad)
        {
            parentRendrer = GetComponent<MeshRenderer>();
            lightsRenders.Clear();
            foreach (var child in transform.children)
            {
                var r = child.GetComponent<MeshRenderer>();
                if (r != null) lightsRenders.Add(r);
            }
        }
        InvokeRepeating(nameof(CheckLights), 0.1f, 1f);
    }

    public void CheckLights()
    {
        var scene = Scenes.ActiveSceneName;
        var phase = SkyWeather.Report;
        if (scene == SceneNames.StuntFun)
        {
            if (phase is null) return;
            var show = phase != DayPhase.Day;
            if (parentRendrer != null) parentRendrer.enabled = show;
            foreach (var r in lightsRenders)
                if (r != null) r.enabled = show;
        }
        else if (scene == SceneNames.offroad)
        {
            if (phase is null) return;
            gameObject.SetActive(phase != DayPhase.Day);
        }
        else
        {
            var dn = DayNightController.instance;
            if (dn == null) return;
            gameObject.SetActive(dn.isLights);
        }
    }
}
