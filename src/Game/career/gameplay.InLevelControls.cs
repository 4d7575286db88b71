using System.Globalization;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>The row of small buttons on the career driving screen, next to the pedals and steering.</summary>
public partial class gameplay
{
    public GameObject? sideMirrors;
    public GameObject? RadioPan;
    public GameObject? CruisePan;
    public Text? speedTextCruise;
    /// <summary>The two faces of the music button.</summary>
    public GameObject? onImage;
    public GameObject? offImage;
    /// <summary>One head light per rickshaw, by "currentPlayer".</summary>
    public GameObject?[] playerHeadLight = System.Array.Empty<GameObject?>();
    /// <summary>Blinking animations on the three indicator images.</summary>
    public LegacyAnimation? leftAnim;
    public LegacyAnimation? rightAnim;
    public LegacyAnimation? middleAnim;
    /// <summary>Plays the ticking while an indicator blinks.</summary>
    public GameObject? indicatorSound;
    /// <summary>The steering-mode button's image and its two pictures.</summary>
    public Image? controls;
    public string? buttons;
    public string? tilt;

    /// <summary>Longest chase distance of the normal view; the far view sits exactly here.</summary>
    private const float FarChaseDistance = 8f;
    private const float FarChaseHeight = 2f;
    private const float CruiseStep = 5f;
    private const float CruiseMin = 5f;
    private const float CruiseMax = 35f;

    /// <summary>The rickshaw being driven: the current entry of <see cref="players"/>, else <see cref="myPlayer"/>.</summary>
    public VehicleController? ActivePlayerVehicle()
    {
        var rickshaw = gameplay.CurrentOf(players);
        if (rickshaw != null)
        {
            var v = rickshaw.GetComponent<VehicleController>();
            if (v != null) return v;
        }
        return myPlayer != null ? myPlayer : null;
    }

    // ---------------------------------------------------------------- camera

    /// <summary>Close view, then the far chase view, then back to the player's own chase view.</summary>
    public void changeCameraView()
    {
        if (vehicleCamera == null) return;
        var cam = vehicleCamera;
        if (cam.cameraMode == VehicleCamera.CloseView)
        {
            SetLensFlare(true);
            cam.cameraMode = VehicleCamera.ChaseView;
            cam.chaseDistance = FarChaseDistance;
            cam.chaseHeight = FarChaseHeight;
        }
        else if (cam.cameraMode == VehicleCamera.ChaseView && cam.chaseDistance < FarChaseDistance)
        {
            camDis = cam.chaseDistance;
            camHeight = cam.chaseHeight;
            cam.cameraMode = VehicleCamera.CloseView;
            SetLensFlare(false);
        }
        else if (cam.cameraMode == VehicleCamera.ChaseView && cam.chaseDistance == FarChaseDistance)
        {
            SetLensFlare(true);
            cam.cameraMode = VehicleCamera.ChaseView;
            cam.chaseDistance = camDis;
            cam.chaseHeight = camHeight;
        }
    }

    public void saveCamPos()
    {
        if (vehicleCamera == null) return;
        camDis = vehicleCamera.chaseDistance;
        camHeight = vehicleCamera.chaseHeight;
    }

    private void SetLensFlare(bool on)
    {
        if (mainCamera == null) return;
        var flare = mainCamera.GetComponent<LensFlareLayer>();
        if (flare != null) flare.enabled = on;
    }

    // ---------------------------------------------------------------- toggles

    public void MirrorFunc() => Toggle(sideMirrors);

    public void RadioFunc() => Toggle(RadioPan);

    public void PlayerHeadONOFF()
    {
        var index = Prefs.GetInt(PrefKeys.currentPlayer);
        if (index >= 0 && index < playerHeadLight.Length) Toggle(playerHeadLight[index]);
    }

    public void SoundONOFF()
    {
        if (musicObj == null) return;
        var on = !musicObj.activeInHierarchy;
        musicObj.SetActive(on);
        if (offImage != null) offImage.SetActive(!on);
        if (onImage != null) onImage.SetActive(on);
    }

    public void CruisePanFunc()
    {
        if (CruisePan == null) return;
        var open = !CruisePan.activeInHierarchy;
        CruisePan.SetActive(open);
        if (open) ShowCruiseSpeed();
    }

    private static void Toggle(GameObject? go)
    {
        if (go != null) go.SetActive(!go.activeInHierarchy);
    }

    // ---------------------------------------------------------------- cruise speed

    public void speedUp()
    {
        if (tempSpeed >= CruiseMax) return;
        tempSpeed += CruiseStep;
        ApplyCruiseSpeed();
    }

    public void speedDown()
    {
        if (tempSpeed <= CruiseMin) return;
        tempSpeed -= CruiseStep;
        ApplyCruiseSpeed();
    }

    private void ApplyCruiseSpeed()
    {
        ShowCruiseSpeed();
        var v = ActivePlayerVehicle();
        if (v != null) v.maxspeed = tempSpeed;
    }

    /// <summary>Puts <see cref="tempSpeed"/> on the cruise text.</summary>
    public void ShowCruiseSpeed()
    {
        if (speedTextCruise != null) speedTextCruise.text = tempSpeed.ToString(CultureInfo.InvariantCulture);
    }

    // ---------------------------------------------------------------- music

    /// <summary>Next track. The first press picks the second clip, whichever clip the rickshaw started with.</summary>
    public void shuffleAudio()
    {
        if (musicClips.Length == 0) return;
        i += 1;
        if (i >= musicClips.Length) i = 0;
        if (musicSrc != null) musicSrc.clip = musicClips[i];
        if (musicObj != null && musicObj.activeInHierarchy)
        {
            // Re-activating restarts the new clip from its beginning.
            musicObj.SetActive(false);
            musicObj.SetActive(true);
        }
    }

    // ---------------------------------------------------------------- indicators

    /// <summary>Toggles the "left", "right" or "middle" indicator; at most one blinks at a time.</summary>
    public void LightsAnim(string s)
    {
        var chosen = s switch
        {
            "left" => leftAnim,
            "right" => rightAnim,
            "middle" => middleAnim,
            _ => null,
        };
        if (chosen == null) return;
        if (chosen.enabled)
        {
            chosen.enabled = false;
            if (indicatorSound != null) indicatorSound.SetActive(false);
            Whiten(leftAnim);
            Whiten(rightAnim);
            Whiten(middleAnim);
            return;
        }
        chosen.enabled = true;
        if (indicatorSound != null) indicatorSound.SetActive(true);
        foreach (var other in new[] { leftAnim, rightAnim, middleAnim })
        {
            if (other == null || ReferenceEquals(other, chosen)) continue;
            other.enabled = false;
            Whiten(other);
        }
    }

    private static void Whiten(LegacyAnimation? anim)
    {
        if (anim == null) return;
        var image = anim.GetComponent<Image>();
        if (image != null) image.color = new Color(1f, 1f, 1f, 1f);
    }

    // ---------------------------------------------------------------- steering

    /// <summary>Touch-screen steering to tilt and back; the button shows the way back.</summary>
    public void changeControl()
    {
        var v = ActivePlayerVehicle();
        if (v == null) return;
        switch (v.steeringMode)
        {
            case MobileSteering.TouchScreen:
                v.steeringMode = MobileSteering.Tilt;
                if (controls != null) controls.sprite = buttons;
                break;
            case MobileSteering.Tilt:
                v.steeringMode = MobileSteering.TouchScreen;
                if (controls != null) controls.sprite = tilt;
                break;
        }
    }
}
