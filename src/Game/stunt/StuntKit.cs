using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>What the stunt level controllers share: the manager's rickshaw and putting it at a level's start.</summary>
internal static class StuntKit
{
    /// <summary>Puts the active rickshaw at a marker, still, with the chase view behind it.</summary>
    public static void PlaceAt(stuntfun.Manager? manager, GameObject? marker)
    {
        if (manager == null || !marker) return;
        var m = manager!;
        var p = m.playerRigid == null ? m.CurrentPlayer() : null;
        if (p) m.playerRigid = p!.GetComponent<Rigidbody>();
        m.Place(marker!.transform.position, marker.transform.rotation);
    }

    public static void SetActive(GameObject? go, bool on)
    {
        if (go) go!.SetActive(on);
    }

    /// <summary>
    /// Passes the checkpoint shown now: it goes, and the next one shows (the index stays on the last one).
    /// Returns whether it was the last, or null when the index is outside the chain.
    /// </summary>
    public static bool? Pass(GameObject[] chain, ref int current)
    {
        if (current < 0 || current >= chain.Length) return null;
        SetActive(chain[current], false);
        if (current >= chain.Length - 1) return true;
        current++;
        SetActive(chain[current], true);
        return false;
    }

    /// <summary>The countdown's display: whole minutes and seconds, two digits each ("02:05").</summary>
    public static string Clock(float t)
    {
        var minutes = (int)MathF.Floor(t / 60f);
        var seconds = (int)MathF.Floor(t % 60f);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
    }

    /// <summary>Moves an effect to a point and plays it.</summary>
    public static void PlayAt(GameObject? effect, Vector3 at)
    {
        if (!effect) return;
        effect!.transform.position = at;
        effect.SetActive(true);
        var p = effect.GetComponent<ParticleBurst>();
        if (p != null) p!.Play();
        var b = effect.GetComponent<BreakApart>();
        if (b != null) b!.Burst(at);
    }
}
