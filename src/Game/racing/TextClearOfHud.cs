using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>
/// Keeps the track's signs (the gantry's "START", its clock, the bend arrows) out of the race screen's top
/// band: world text is drawn over the interface, so a sign the camera passes under would show through the
/// timer and standings panels. A sign whose letters reach into the band is hidden until it leaves it.
/// </summary>
public class TextClearOfHud : Behaviour
{
    public TextMesh3D[] texts = System.Array.Empty<TextMesh3D>();
    /// <summary>Height of the panels along the top, at the 720-pixel reference height.</summary>
    public float bandHeight = 150f;

    public override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam == null) return;
        var h = Screen.height;
        var bandBottom = h - bandHeight * h / 720f;
        var pxPerMetre = h * 0.5f / MathF.Tan(cam.fieldOfView * 0.5f * MathX.Deg2Rad);
        foreach (var t in texts)
        {
            var p = Screen.WorldToScreenPoint(cam, t.transform.position);
            // Behind the camera nothing is drawn; in front, the letters' upper half counts.
            var top = p.Y + 0.5f * t.characterSize * pxPerMetre / MathF.Max(p.Z, 0.1f);
            t.enabled = p.Z <= 0f || top < bandBottom;
        }
    }
}
