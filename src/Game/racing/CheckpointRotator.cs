/*
 * Start picks one camera by scene and keeps its transform; Update then copies only that camera's
 * yaw, so the sign stays upright. Without a camera the sign keeps its own rotation.
 */
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>A checkpoint sign that keeps turned to the driving camera's heading.</summary>
public class CheckpointRotator : Behaviour
{
    public Transform? ct;

    public override void Start()
    {
        Camera? cam = null;
        var scene = Scenes.ActiveSceneName;
        if (scene is SceneNames.city or SceneNames.offroad or SceneNames.highway)
        {
            if (gameplay.instace != null) cam = gameplay.instace.mainCamera;
        }
        else if (scene != SceneNames.StuntFun && RaceSceneController.instance != null) cam = RaceSceneController.instance.raceCamera;
        // Reached with null in StuntFun and wherever the expected controller or its camera is
        // missing.
        if (cam == null) cam = Camera.main;
        ct = cam != null ? cam.transform : null;
    }

    public override void Update()
    {
        if (ct == null) return;
        transform.rotation = MathX.Euler(0f, ct.eulerAngles.Y, 0f);
    }
}
