using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>The sound toggle of the settings panel. The toggle follows its images, not the stored value.</summary>
public class settingScript : Behaviour
{
    public GameObject? soundOnImg, soundOffImg;

    public override void OnEnable()
    {
        if (Prefs.GetInt(PrefKeys.sound) != 0) Set(false, write: false);
        else Set(true, write: false);
    }

    public void sound_On_Off() => Set(!(soundOnImg && soundOnImg.activeSelf), write: true);

    private void Set(bool on, bool write)
    {
        if (soundOnImg) soundOnImg.SetActive(on);
        if (soundOffImg) soundOffImg.SetActive(!on);
        if (write) Prefs.SetInt(PrefKeys.sound, on ? 0 : 1);
        App.volume = on ? 1f : 0f;
    }
}

/// <summary>The traffic density bar of the free endless kind: 30 % to 100 % in steps of 10.</summary>
public class TrafficDensityHandler : Behaviour
{
    public Image? fillImg;
    public Text? PercentageTxt;
    public int Percentage = 30;

    public override void OnEnable()
    {
        Percentage = 30;
        if (fillImg) fillImg.fillAmount = 0.3f;
        Prefs.SetFloat(PrefKeys.traffic, 2.0f);
        ShowPercentage();
    }

    // Steps are counted in whole percent so repeated presses cannot drift past the ends.
    public void Plus()
    {
        if (Percentage >= 100) return;
        Step(10);
    }

    public void Minus()
    {
        if (Percentage <= 30) return;
        Step(-10);
    }

    private void Step(int by)
    {
        Percentage += by;
        if (fillImg) fillImg.fillAmount = Percentage / 100f;
        Prefs.SetFloat(PrefKeys.traffic, Percentage / 10f);
        ShowPercentage();
    }

    private void ShowPercentage()
    {
        if (PercentageTxt) PercentageTxt.text = Percentage + "%";
    }
}

/// <summary>The race details panel shown before a race.</summary>
public class TracDetail : Behaviour
{
    public Text? trackDetails, levelNum, AiRacer, BesrtTimeLap, Laps;
    public Image? bg;
    public string snow = "snow", green = "green";

    public override void OnEnable()
    {
        if (bg) bg.sprite = UI_Controller.snowMode ? snow : green;
        SetText(trackDetails, Prefs.GetString(PrefKeys.RaceType).ToUpperInvariant());
        SetText(levelNum, (UI_Controller.racingLevelnum + 1).ToString());
        SetText(AiRacer, Prefs.GetInt(PrefKeys.Opponents).ToString());
        SetText(Laps, Prefs.GetInt(PrefKeys.Laps).ToString());
        var key = PrefKeys.BestTime(UI_Controller.snowMode ? SceneNames.CarRace : SceneNames.CarRaceGreen);
        SetText(BesrtTimeLap, Prefs.HasKey(key) ? Prefs.GetString(key).Replace("-", "") : "--:--:--");
    }

    private static void SetText(Text? t, string s)
    {
        if (t) t.text = s;
    }
}

/// <summary>The garage stage's orbit camera: keeps turning in the direction of the last swipe.</summary>
public class CameraMove : Behaviour
{
    public static CameraMove? instance;

    public Transform? target;
    public float distance = 1.5f, minDistance = 0.5f, maxDistance = 1.5f;
    public float xSpeed = 175f, ySpeed = 75f;
    public int cameraSpeed = 5, yMinLimit = 10, yMaxLimit = 80;
    public float xOffset, yOffset, zOffset;
    public float x, y;
    public Vector3 angles;
    public bool istOpen;
    public float tempValueSign;
    public bool canDrag;

    /// <summary>Axis names read each frame.</summary>
    public const string ScrollAxis = "Mouse ScrollWheel", PointerX = "Mouse X", PointerY = "Mouse Y";

    private Vector2 _dragDelta;
    private bool _dragged;
    private Vector2 _lastTouch;
    private bool _hadTouch;

    public override void Start()
    {
        // Mouse drags on the desktop move further per event than a finger does.
        xSpeed = 100f;
        ySpeed = 100f;
        instance = this;
        tempValueSign = 5f * Time.deltaTime;
        x = angles.Y;
        y = angles.X;
    }

    public override void OnEnable()
    {
        if (istOpen)
        {
            angles = transform.eulerAngles;
            istOpen = false;
        }
        x = angles.Y;
        y = angles.X;
    }

    /// <summary>A drag on the stage's touch area, by <paramref name="delta"/> pixels.</summary>
    public void OnDrag(Vector2 delta)
    {
        canDrag = true;
        var e = Engine.Current;
        _dragDelta += delta * (e != null ? e.PlayerSettings.mouseSensitivity : 1f);
        _dragged = true;
    }

    public void OnEndDrag() => canDrag = true;

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return MathX.Clamp(angle, min, max);
    }

    public override void Update()
    {
        if (!canDrag || !target) { ClearDrag(); return; }
        var dt = Time.deltaTime;
        distance = MathX.Clamp(distance + Input.GetAxis(ScrollAxis) * distance, minDistance, maxDistance);

        // One finger (or a drag on the stage) that moved.
        if (OneMovingTouch(out var move))
        {
            x += move.X * xSpeed * 0.02f;
            y -= move.Y * ySpeed * 0.02f;
            tempValueSign = move.X > 0 ? 5f * dt : -5f * dt;
        }
        else x += tempValueSign;

        if (Input.touchCount == 2)
        {
            var h = Input.GetAxis(PointerX);
            x += h * xSpeed * 0.02f;
            y -= Input.GetAxis(PointerY) * ySpeed * 0.02f;
            tempValueSign = h > 0 ? 5f * dt : -5f * dt;
        }
        else x += tempValueSign;

        y = ClampAngle(y, yMinLimit, yMaxLimit);
        var rotation = MathX.Euler(y, x, 0f);
        var desired = target.position + new Vector3(xOffset, yOffset, zOffset) + Vector3.Transform(new Vector3(0, 0, -distance), rotation);
        transform.position = Vector3.Lerp(transform.position, desired, MathX.Clamp01(cameraSpeed));
        transform.rotation = rotation;
        ClearDrag();
    }

    private bool OneMovingTouch(out Vector2 move)
    {
        move = Vector2.Zero;
        if (_dragged)
        {
            move = _dragDelta;
            return true;
        }
        if (Input.touchCount != 1) { _hadTouch = false; return false; }
        var t = Input.GetTouch(0);
        var moved = t.phase == TouchPhase.Moved && _hadTouch;
        if (moved) move = t.position - _lastTouch;
        _lastTouch = t.position;
        _hadTouch = true;
        return moved;
    }

    private void ClearDrag()
    {
        _dragDelta = Vector2.Zero;
        _dragged = false;
    }
}

/// <summary>Keeps a guarded button from acting twice within its cool-down.</summary>
public class ClicksHandler : Behaviour
{
    public static ClicksHandler? Instance;
    public bool canClick = true;

    public override void Awake() => Instance = this;

    public override void Start() => Instance = this;

    public bool CanClick => canClick;

    public void EnableClickCor(float coolDown) => StartCoroutine(CoolDown(coolDown));

    private System.Collections.IEnumerator CoolDown(float coolDown)
    {
        canClick = false;
        yield return new WaitForSeconds(coolDown);
        canClick = true;
    }
}

/// <summary>A text or image that opens a web page when clicked.</summary>
public class ClickableLinks : Behaviour
{
    /// <summary>The page; the scene sets it (by default the privacy policy page).</summary>
    public string linkUrl = "";

    public void OnPointerClick()
    {
        if (string.IsNullOrWhiteSpace(linkUrl)) { Log.Warning("This link has no address set"); return; }
        App.OpenURL(linkUrl);
    }
}

/// <summary>Turns an animated panel's animator on each time the panel is shown; the animation turns it off at its end.</summary>
public class modePanelEventCaller : Behaviour
{
    public Animator? animator;

    public override void Awake()
    {
        if (!animator) animator = GetComponent<Animator>();
    }

    public override void OnEnable()
    {
        if (animator) animator.enabled = true;
    }

    public void animatorDisable()
    {
        if (animator) animator.enabled = false;
    }
}
