using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>
/// Bends the whole world ahead of the camera (the renderer reads "_Curvature" and "_Distance"), and every
/// 15 seconds turns the bend to a new direction: left, right, over a crest, into a dip, or straight.
/// </summary>
public class CurvedWorld : Behaviour
{
    public const float ChangeEvery = 15f;

    public float Curvature_x, Curvature_y = 0.5f, Curvature_z;
    public float CurvatureScaleUnit = 1000f;
    public float Distance;
    public int LastRandom = 1;
    public bool Straight, Left, Right, Up, Down, LeftUp, RightUp, LeftDown, RightDown;
    public int CurvatureID, DistanceID;

    public override void OnEnable()
    {
        CurvatureID = Shader.PropertyToID("_Curvature");
        DistanceID = Shader.PropertyToID("_Distance");
        Curvature_x = Curvature_y = Curvature_z = 0f;
        CancelInvoke(nameof(RandomCurve));
        InvokeRepeating(nameof(RandomCurve), ChangeEvery, ChangeEvery);
    }

    /// <summary>Draws a direction other than the last one (1 to 8; right-and-down is never drawn).</summary>
    public void RandomCurve()
    {
        var n = LastRandom;
        while (n == LastRandom) n = Rand.Range(1, 9);
        LastRandom = n;
        switch (n)
        {
            case 1: World_Straight_Curved(); break;
            case 2: World_Left_Curved(); break;
            case 3: World_Right_Curved(); break;
            case 4: World_Up_Curved(); break;
            case 5: World_Down_Curved(); break;
            case 6: World_Right_Up_Curved(); break;
            case 7: World_Left_Up_Curved(); break;
            default: World_Left_Down_Curved(); break;
        }
        GC.Collect();
    }

    public override void Update()
    {
        if (Target() is { } target)
        {
            var t = MathX.Clamp01(Time.deltaTime / 9f);
            Curvature_x += (0f - Curvature_x) * t;
            Curvature_y += (target.X - Curvature_y) * t;
            Curvature_z += (target.Y - Curvature_z) * t;
        }
        var s = CurvatureScaleUnit != 0f ? CurvatureScaleUnit : 1f;
        Shader.SetGlobalVector(CurvatureID, new Vector4(Curvature_x / s, Curvature_y / s, Curvature_z / s, 0f));
        Shader.SetGlobalFloat(DistanceID, Distance);
    }

    /// <summary>The (y, z) bend the set flag asks for, or null with no flag set.</summary>
    private Vector2? Target() =>
        Straight ? new Vector2(0, 0) : Left ? new Vector2(0, -1) : Right ? new Vector2(0, 1) : Up ? new Vector2(-1, 0) :
        Down ? new Vector2(1, 0) : LeftUp ? new Vector2(-1, -1) : RightUp ? new Vector2(-1, 1) : LeftDown ? new Vector2(1, -1) :
        RightDown ? new Vector2(1, 1) : null;

    private void Set(int which)
    {
        Straight = which == 1; Left = which == 2; Right = which == 3; Up = which == 4; Down = which == 5;
        RightUp = which == 6; LeftUp = which == 7; LeftDown = which == 8; RightDown = which == 9;
    }

    public void World_Straight_Curved() => Set(1);
    public void World_Left_Curved() => Set(2);
    public void World_Right_Curved() => Set(3);
    public void World_Up_Curved() => Set(4);
    public void World_Down_Curved() => Set(5);
    public void World_Right_Up_Curved() => Set(6);
    public void World_Left_Up_Curved() => Set(7);
    public void World_Left_Down_Curved() => Set(8);
    public void World_Right_Down_Curved() => Set(9);
}
