/*
 * Builds the menu's two 3D views together and returns what the garage panel needs to drive them.
 * The street lies round the origin and is seen by mainCam; the turntable stands 200 m along x and
 * has its own storeCam, which starts inactive. Each view builds its own full set of rickshaws and
 * activates just the one whose index matches the saved current player. On the turntable, models,
 * bodies, paints and swatches are arrays with one shared index, and the painter works on the same
 * arrays that are returned.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;

namespace Rickshaw.Scenes;

/// <summary>The 3D side of the menu: a street behind the menu panels and the garage's turntable with the eight rickshaws.</summary>
public static class GarageStage
{
    /// <summary>Where the turntable stands, away from the street so the two views never mix.</summary>
    public static readonly Vector3 StageCentre = new(200f, 0f, 0f);

    /// <summary>
    /// Index i means the same rickshaw in all four arrays. The painter holds the same Models,
    /// Bodies and Paints instances, so a replaced element is seen there too.
    /// </summary>
    public sealed record Stage(GameObject MainCam, GameObject StoreCam, GameObject?[] Models, Material?[] Bodies,
        RikshawTextures[] Paints, ColorBtnTextures[] Swatches, changePlayerTexture Painter);

    public static Stage Build()
    {
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>(l => l.intensity = 1.1f);
        sun.transform.localRotation = MathX.Euler(50, -35, 0);

        Street();

        var mainCam = new GameObject("mainCam") { tag = "MainCamera" };
        mainCam.AddComponent<Camera>(c =>
        {
            c.clearFlags = CameraClearFlags.SolidColor;
            c.backgroundColor = new Color(0.53f, 0.75f, 0.95f);
        });
        mainCam.transform.localPosition = new Vector3(4.5f, 2.2f, 6.5f);
        // Must follow the line that sets the position, since the aim is worked out from where the
        // camera stands.
        mainCam.transform.LookAt(new Vector3(-2.2f, 1.3f, 0));

        // The turntable.
        var stage = new GameObject("GarageStage");
        stage.transform.localPosition = StageCentre;
        // Centred half its thickness below zero, so the floor's upper face is at y 0 and heights
        // on the stage count from there.
        Prop("Floor", stage.transform, PrimitiveType.Box, new Vector3(0, -0.05f, 0), new Vector3(30, 0.1f, 30), new Color(0.16f, 0.17f, 0.2f));
        // Its top is at 0.03 + 0.06 / 2 = 0.06, the height at which the rickshaws are placed
        // below; change both together.
        Prop("Turntable", stage.transform, PrimitiveType.Cylinder, new Vector3(0, 0.03f, 0), new Vector3(5.2f, 0.06f, 5.2f), new Color(0.3f, 0.32f, 0.36f));
        // Wider than the turntable by 0.2 m all round and 0.02 m lower at the top, so only a gold
        // rim shows.
        Prop("TurntableRing", stage.transform, PrimitiveType.Cylinder, new Vector3(0, 0.02f, 0), new Vector3(5.6f, 0.04f, 5.6f), MenuKit.Gold);
        Prop("BackWall", stage.transform, PrimitiveType.Box, new Vector3(0, 3, -9), new Vector3(30, 6, 0.2f), new Color(0.22f, 0.25f, 0.32f));
        Prop("SideWall", stage.transform, PrimitiveType.Box, new Vector3(-9, 3, 0), new Vector3(0.2f, 6, 30), new Color(0.2f, 0.23f, 0.3f));
        var lamp = new GameObject("StageLight", stage.transform);
        lamp.transform.localPosition = new Vector3(0, 5, 2);
        lamp.AddComponent<Light>(l => { l.type = LightType.Point; l.range = 14; l.intensity = 1.4f; });

        // An index outside the range matches no model and leaves the turntable empty, because the
        // loop below activates a rickshaw only on an exact match.
        var current = Prefs.GetInt(PrefKeys.currentPlayer);
        var models = new GameObject?[RickshawModel.Count];
        var bodies = new Material?[RickshawModel.Count];
        var paints = new RikshawTextures[RickshawModel.Count];
        var swatches = new ColorBtnTextures[RickshawModel.Count];
        for (var i = 0; i < RickshawModel.Count; i++)
        {
            // Each rickshaw on the turntable wears its own saved paint, unlike those on the
            // street, which are all built with the one current colour index.
            var look = RickshawModel.Build(i, stage.transform, Progress.PaintOf(i), "players_" + i);
            look.Root.transform.localPosition = new Vector3(0, 0.06f, 0);
            look.Root.SetActive(i == current);
            models[i] = look.Root;
            bodies[i] = look.Body;
            paints[i] = new RikshawTextures { rikshaw_texture = look.Style.Paints };
            // Paints and swatches wrap the same Style.Paints array, so the buttons' colours and
            // the paints applied can't drift apart.
            swatches[i] = new ColorBtnTextures { colorBtnSprite = look.Style.Paints };
        }

        var storeCam = new GameObject("storeCam", null, active: false);
        storeCam.AddComponent<Camera>(c =>
        {
            c.clearFlags = CameraClearFlags.SolidColor;
            c.backgroundColor = new Color(0.1f, 0.11f, 0.14f);
        });
        var pivot = new GameObject("StagePivot", stage.transform);
        // The camera circles this point, 0.9 m above the stage floor, rather than the rickshaw's
        // origin at its base.
        pivot.transform.localPosition = new Vector3(0, 0.9f, 0);
        var start = MathX.Euler(14, 140, 0);
        storeCam.transform.rotation = start;
        // Turning an offset of -4.4 along z by the start rotation puts the pivot 4.4 m straight
        // ahead of the camera. World positions are used because the camera has no parent, while
        // the pivot sits under the stage at x 200.
        storeCam.transform.position = pivot.transform.position + Vector3.Transform(new Vector3(0, 0, -4.4f), start);
        storeCam.AddComponent<CameraMove>(m =>
        {
            m.target = pivot.transform;
            // The same 4.4 as in the start position above, and within the limits that follow; the
            // start pitch of 14 likewise lies between 5 and 40. Change one without the other and
            // the camera's first view no longer agrees with its orbit.
            m.distance = 4.4f;
            m.minDistance = 3.5f;
            m.maxDistance = 6.5f;
            m.yMinLimit = 5;
            m.yMaxLimit = 40;
            m.istOpen = true;
            // The stage turns by itself from the start; a drag only changes its direction.
            m.canDrag = true;
        });

        var painter = stage.AddComponent<changePlayerTexture>(p =>
        {
            p.player = models;
            p.rikshaw_Materials = bodies;
            p.rikshawTextures = paints;
        });
        return new Stage(mainCam, storeCam, models, bodies, paints, swatches, painter);
    }

    /// <summary>The street seen behind the menu panels, with the current rickshaw parked on it.</summary>
    private static void Street()
    {
        var street = new GameObject("MenuStreet");
        var t = street.transform;
        Prop("Grass", t, PrimitiveType.Box, new Vector3(0, -0.06f, 0), new Vector3(80, 0.1f, 80), new Color(0.33f, 0.6f, 0.3f));
        // The flat layers are stacked a centimetre or so apart so that no two upper faces coincide
        // and flicker: grass ends at -0.01, road at 0.01, and the painted lines at 0.02.
        Prop("Road", t, PrimitiveType.Box, new Vector3(0, -0.0f, 0), new Vector3(80, 0.02f, 7), new Color(0.2f, 0.2f, 0.22f));
        // Seventeen dashes from x -40 to 40, each 2.2 m long with 2.8 m between them.
        for (var i = -8; i <= 8; i++)
            Prop("Dash", t, PrimitiveType.Box, new Vector3(i * 5f, 0.015f, 0), new Vector3(2.2f, 0.01f, 0.15f), Color.white);
        Prop("EdgeNear", t, PrimitiveType.Box, new Vector3(0, 0.015f, 3.4f), new Vector3(80, 0.01f, 0.15f), new Color(0.95f, 0.8f, 0.1f));
        Prop("EdgeFar", t, PrimitiveType.Box, new Vector3(0, 0.015f, -3.4f), new Vector3(80, 0.01f, 0.15f), new Color(0.95f, 0.8f, 0.1f));
        // Reaches from z -7.5 to -3.5, so it meets the road's far edge exactly.
        Prop("Pavement", t, PrimitiveType.Box, new Vector3(0, 0.08f, -5.5f), new Vector3(80, 0.16f, 4), new Color(0.62f, 0.62f, 0.6f));
        // Heights and colours are paired by index and the loop runs over the heights, so a new
        // height needs a colour too.
        var heights = new[] { 9f, 14f, 7f, 18f, 11f, 8f, 15f, 10f };
        var colours = new[] { "#C9A27E", "#8FA3B8", "#D9C5A0", "#9E7B6B", "#B8C4A5", "#A8A8B8", "#C4886E", "#8E9AAF" };
        for (var i = 0; i < heights.Length; i++)
        {
            var h = heights[i];
            // Half the height as y puts the base on the ground. The buildings stand 6 m apart from
            // x -21 to 21, with 0.6 m gaps.
            var building = Prop("Building", t, PrimitiveType.Box, new Vector3(-21f + i * 6f, h / 2f, -12f), new Vector3(5.4f, h, 6f), Color.Hex(colours[i]));
            // Windows: three across, a row every three metres.
            var m = building.GetComponent<MeshRenderer>()!.material;
            // Prop makes a new material for each object, so this building's texture scale doesn't
            // change its neighbours'.
            m.texture = "windows";
            // One repeat holds two windows each way: 1.5 repeats give three across, and a 9 m
            // building gets 9 / 6 = 1.5 repeats, or three rows.
            m.textureScale = new Vector2(1.5f, h / 6f);
        }
        foreach (var x in new[] { -9f, 3f, 11f })
        {
            Prop("Trunk", t, PrimitiveType.Cylinder, new Vector3(x, 1f, -4.6f), new Vector3(0.3f, 2f, 0.3f), new Color(0.45f, 0.3f, 0.18f));
            // Spans y 1.6 to 3.6 and so hides the top 0.4 m of the trunk, which ends at 2.
            Prop("Leaves", t, PrimitiveType.Sphere, new Vector3(x, 2.6f, -4.6f), new Vector3(2.2f, 2f, 2.2f), new Color(0.2f, 0.5f, 0.22f));
        }
        var current = Prefs.GetInt(PrefKeys.currentPlayer);
        // The ToArray at the end matters: without it the query would run again for each of the
        // three lists below, building another set of rickshaws every time.
        var looks = Enumerable.Range(0, RickshawModel.Count).Select(i =>
        {
            var look = RickshawModel.Build(i, t, changePlayerTexture.colorIndex, "ParkedRickshaw" + i);
            look.Root.transform.localPosition = new Vector3(0, 0, 1.5f);
            look.Root.transform.localRotation = MathX.Euler(0, 70, 0);
            look.Root.SetActive(i == current);
            return look;
        }).ToArray();
        street.AddComponent<CurrentRickshawShow>(s =>
        {
            // The three lists come from the same looks in the same order, so one index picks a
            // model, its body material and its paints.
            s.players = looks.Select(l => (GameObject?)l.Root).ToArray();
            s.bodies = looks.Select(l => (Material?)l.Body).ToArray();
            s.paints = looks.Select(l => new RikshawTextures { rikshaw_texture = l.Style.Paints }).ToArray();
        });
    }

    /// <summary>
    /// Makes one coloured shape, placed by its centre and sized by its full extents, and returns it
    /// for further changes. A cylinder's height is halved on the way: the turntable's 0.06 becomes
    /// a Y scale of 0.03.
    /// </summary>
    private static GameObject Prop(string name, Transform parent, PrimitiveType shape, Vector3 position, Vector3 scale, Color color)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        // Sizes here are full extents; cylinders and capsules are drawn 2 m tall at scale 1.
        go.transform.localScale = shape is PrimitiveType.Cylinder or PrimitiveType.Capsule ? scale with { Y = scale.Y / 2f } : scale;
        go.AddComponent<MeshRenderer>(r =>
        {
            r.primitive = shape;
            r.material = new Material(color, name);
        });
        return go;
    }
}
