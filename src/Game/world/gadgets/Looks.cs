using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>Scrolls its material's texture: offset (elapsed time x 0.5, 1) every frame.</summary>
public class textureOffset : Behaviour
{
    public const float Rate = 0.5f;

    public override void Update()
    {
        var r = GetComponent<MeshRenderer>();
        if (r != null) r.material.SetTextureOffset("_MainTex", new Vector2(Time.time * Rate, 1f));
    }
}

/// <summary>Nudges a material's texture offset along x (or back along y) a little every frame.</summary>
public class ChangeOffset : Behaviour
{
    public Material? _mat;
    public bool isX, isY;
    public float speed = 1f;

    public override void Update()
    {
        if (_mat is null) return;
        var step = 0.1f * MathX.Clamp01(Time.deltaTime * speed);
        var o = _mat.textureOffset;
        if (isX) o.X += step;
        if (isY) o.Y -= step;
        _mat.textureOffset = o;
    }
}

/// <summary>
/// Steps a texture's offset in a routine that waits <see cref="Speed"/> seconds between steps; each step adds
/// one frame's duration x <see cref="frequency"/>, so a wait longer than a frame scrolls more slowly.
/// </summary>
public class OffSetMover : Behaviour
{
    public float Speed = 0.02f;
    public float frequency = 1f;
    public int index;
    public bool X = true, Y;
    public float offset;
    private MeshRenderer? _renderer;
    private WaitForSeconds? _wait;

    public override void Start()
    {
        _renderer = GetComponent<MeshRenderer>();
        _wait = new WaitForSeconds(Speed);
        StartCoroutine(Scroll());
    }

    private System.Collections.IEnumerator Scroll()
    {
        while (true)
        {
            offset += Time.deltaTime * frequency;
            // A renderer here carries one material: index 0 is the only one.
            if (_renderer != null && index == 0)
            {
                if (X) _renderer.material.SetTextureOffset("_MainTex", new Vector2(offset, 0f));
                else if (Y) _renderer.material.SetTextureOffset("_MainTex", new Vector2(0f, offset));
            }
            yield return _wait;
        }
    }
}

/// <summary>Cycles its text "Passengers are waiting" with 0 to 3 dots, one step a frame, on a screen text or on a sign's letters.</summary>
public class textAnim : Behaviour
{
    public const string Base = "Passengers are waiting";
    private static readonly string[] Steps = { Base, Base + ".", Base + "..", Base + "..." };
    public Text? text;
    public TextMesh3D? sign;

    public override void Awake()
    {
        if (text == null) text = GetComponent<Text>();
        if (text == null && sign == null) sign = GetComponent<TextMesh3D>();
    }

    public override void Update()
    {
        if (text != null) text.text = Next(text.text);
        else if (sign != null) sign.text = Next(sign.text);
    }

    private static string Next(string current)
    {
        var at = Array.IndexOf(Steps, current);
        return at < 0 ? Base : Steps[(at + 1) % Steps.Length];
    }
}

/// <summary>In "offroad": dresses the buildings and windows for day or night as the day/night lights go off and on.</summary>
public class TextureHAndler : Behaviour
{
    public const float DayGrey = 200f / 255f, NightGrey = 65f / 255f;
    public DayNightController? dayNight;
    public Material? winMat, buildingMat;
    public string? winTextureDay, winTextureNight;
    public bool dayTextureApplied;

    public override void Update()
    {
        if (Scenes.ActiveSceneName != SceneNames.offroad || dayNight == null) return;
        if (!dayNight.isLights && !dayTextureApplied)
        {
            Log.Info("Day");
            if (buildingMat is not null) buildingMat.color = new Color(DayGrey, DayGrey, DayGrey, 1f);
            if (winMat is not null) winMat.texture = winTextureDay;
            dayTextureApplied = true;
        }
        else if (dayNight.isLights && dayTextureApplied)
        {
            Log.Info("night");
            if (winMat is not null) winMat.texture = winTextureNight;
            if (buildingMat is not null) buildingMat.color = new Color(NightGrey, NightGrey, NightGrey, 1f);
            dayTextureApplied = false;
        }
    }
}

/// <summary>Blends its material from 0 to 1 ("_BlendAmount") at <see cref="transitionSpeed"/> a second; T or <see cref="StartTransition"/> starts again.</summary>
public class MaterialTransition : Behaviour
{
    public const string Property = "_BlendAmount";
    public float transitionSpeed = 0.5f;
    public float blendAmount;
    public bool transitioning;
    private Material? _material;

    public override void Start()
    {
        var r = GetComponent<MeshRenderer>();
        _material = r != null ? r.material : null;
        transitioning = true;
    }

    public void StartTransition()
    {
        blendAmount = 0f;
        transitioning = true;
    }

    public override void Update()
    {
        if (Input.GetKeyDown(Key.T)) StartTransition();
        if (!transitioning || _material is null) return;
        blendAmount = MathX.Clamp01(blendAmount + transitionSpeed * Time.deltaTime);
        _material.SetFloat(Property, blendAmount);
        if (blendAmount >= 1f) transitioning = false;
    }
}

/// <summary>
/// Shows its material's blend amount ("_BlendAmount", written by <see cref="MaterialTransition"/>) as a glow
/// between <see cref="from"/> and <see cref="to"/>: the renderer draws no blending shader of its own.
/// </summary>
public class BlendEmission : Behaviour
{
    public Color from = Color.black, to = Color.white;
    private Material? _material;
    private float _shown = -1f;

    public override void Start()
    {
        var r = GetComponent<MeshRenderer>();
        _material = r != null ? r.material : null;
    }

    public override void Update()
    {
        if (_material is null) return;
        var t = MathX.Clamp01(_material.GetFloat(MaterialTransition.Property));
        if (t == _shown) return;
        _shown = t;
        _material.emission = new Color(from.r + (to.r - from.r) * t, from.g + (to.g - from.g) * t, from.b + (to.b - from.b) * t, 1f);
    }
}

/// <summary>One vertex of an interface graphic's mesh, for <see cref="Gradients"/>.</summary>
public struct GradientVertex
{
    public Vector2 position;
    public byte r, g, b, a;
}

/// <summary>Colours an interface graphic with a vertical gradient from <see cref="bottomColor"/> to <see cref="topColor"/>.</summary>
public class Gradients : Behaviour
{
    public (byte r, byte g, byte b, byte a) topColor = (255, 255, 255, 255);
    public (byte r, byte g, byte b, byte a) bottomColor = (0, 0, 0, 255);

    /// <summary>Replaces each vertex's colour by the gradient at its height (the middle when all lie at one height).</summary>
    public void ModifyMesh(IList<GradientVertex> vertices)
    {
        if (!isActiveAndEnabled || vertices.Count == 0) return;
        var lo = float.MaxValue;
        var hi = float.MinValue;
        foreach (var v in vertices)
        {
            lo = MathF.Min(lo, v.position.Y);
            hi = MathF.Max(hi, v.position.Y);
        }
        for (var i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            var t = hi > lo ? MathX.Clamp01((v.position.Y - lo) / (hi - lo)) : 0.5f;
            v.r = Mix(bottomColor.r, topColor.r, t);
            v.g = Mix(bottomColor.g, topColor.g, t);
            v.b = Mix(bottomColor.b, topColor.b, t);
            v.a = Mix(bottomColor.a, topColor.a, t);
            vertices[i] = v;
        }
    }

    private static byte Mix(byte a, byte b, float t) => (byte)Math.Clamp((int)(a + (b - a) * t), 0, 255);

    /// <summary>Not made: nothing asks a gradient for a time of day.</summary>
    public void Evaluate(float dayTime) => Log.Error("Gradients.Evaluate is not implemented");
}

/// <summary>The train's horn, then its passing sound 1 s later, silenced 5 s after that; each entry of the rickshaw starts one.</summary>
public class PlayTrainSound : Behaviour
{
    public AudioSource? audioSource;
    public AudioClip?[] audioClip = Array.Empty<AudioClip?>();

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || audioSource == null) return;
        if (audioClip.Length > 0) audioSource.PlayOneShot(audioClip[0], 2f);
        StartCoroutine(Passing());
    }

    private System.Collections.IEnumerator Passing()
    {
        yield return new WaitForSeconds(1f);
        if (audioSource == null) yield break;
        audioSource.Stop();
        // Played as the source's clip, so that stopping the source silences it.
        if (audioClip.Length > 1 && audioClip[1] is { } passing)
        {
            audioSource.clip = passing;
            audioSource.Play();
        }
        yield return new WaitForSeconds(5f);
        if (audioSource != null) audioSource.Stop();
    }
}

/// <summary>The crowd's screams: "Male" plays the first clip, "Female" the second.</summary>
public class SoundManagerForAudience : Behaviour
{
    public static SoundManagerForAudience? instance;
    public AudioSource? audioSource;
    public AudioClip?[] audioClips = Array.Empty<AudioClip?>();

    public override void Awake() => instance = this;

    public void playAudio(string s)
    {
        if (audioSource == null) return;
        var i = s == "Male" ? 0 : s == "Female" ? 1 : -1;
        if (i >= 0 && i < audioClips.Length) audioSource.PlayOneShot(audioClips[i]);
    }
}
