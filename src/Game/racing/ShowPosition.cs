/*
 * Turns the number in the name of the last "pos" trigger touched into progress along the race bar,
 * and the racer's place into a badge height and colour. OnTriggerEnter stores the number in
 * PositionCounter, and Update reads it each frame to slide the pointer. PositionNumber is only
 * read here, so the ranking has to be set from outside. Once the finish line reports complete the
 * badge stops, while the pointer goes on.
 */
using System.Globalization;
using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>
/// One passenger-race racer's standing: counts the numbered position markers it passes, moves its marker
/// on the progress bar and its place badge, and reminds the player who has no passengers yet.
/// </summary>
public class ShowPosition : Behaviour
{
    public string Name = "";
    public int PositionNumber;
    public int PositionCounter;
    public RectTransform? reference;
    public GameObject? green, red;
    public Text? nameTxt;
    public GameObject? Passengers_Alert;
    public int[] totalCollidersCount = Array.Empty<int>();
    public RectTransform? pointer;
    public float temp;

    public const float BarLength = 345f;

    private static readonly Color Second = new(1f, 0.92156863f, 0.015686275f, 1f);

    /// <summary>The marker from which the player without passengers is reminded, by level; -1 never.</summary>
    public static int ReminderFrom(int level) => level switch
    {
        0 => 30,
        1 or 2 => 15,
        >= 3 and <= 8 => 10,
        9 => 15,
        _ => -1,
    };

    public override void OnTriggerEnter(Collider other)
    {
        if (!other || !other.CompareTag("pos")) return;
        // The marker's own number is taken, not a tally, so going from 12 to 14 gives 14. A name
        // that is no whole number leaves the counter as it was.
        if (int.TryParse(other.gameObject.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) PositionCounter = n;
        if (Name != "Player") return;
        var from = ReminderFrom(UI_Controller.multiPlayerLevelNum);
        // Checked again at each marker from the threshold on, so the alert goes away at the first
        // one touched after boarding.
        if (from >= 0 && PositionCounter >= from) CareerKit.SetActive(Passengers_Alert, !win_lose_checker.isPicked);
    }

    public override void Update()
    {
        var level = UI_Controller.multiPlayerLevelNum;
        if (level <= 9 && level >= 0 && level < totalCollidersCount.Length && totalCollidersCount[level] > 0)
        {
            // The check above keeps the divisor over zero. Marker 20 of 80 gives 0.25 * 345 =
            // 86.25.
            temp = PositionCounter / (float)totalCollidersCount[level] * BarLength;
            if (pointer != null)
            {
                var x = MathX.MoveTowards(pointer.anchoredPosition.X, temp, 25f * Time.deltaTime);
                pointer.anchoredPosition = new Vector2(x, 0f);
            }
        }
        var finish = win_lose_checker.instance;
        if (finish != null && finish.complete) return;
        float target;
        switch (PositionNumber)
        {
            case 1: Badge(true, new Color(0f, 1f, 0f, 1f)); target = 21f; break;
            case 2: Badge(false, Second); target = -90f; break;
            case 3: Badge(false, new Color(1f, 0f, 0f, 1f)); target = -200f; break;
            default: return;
        }
        if (reference != null)
        {
            var at = reference.anchoredPosition;
            // Moves 100 units a second: from second place (-90) to first (21) takes 1.11 seconds.
            reference.anchoredPosition = new Vector2(at.X, MathX.MoveTowards(at.Y, target, 100f * Time.deltaTime));
        }
    }

    private void Badge(bool first, Color colour)
    {
        CareerKit.SetActive(green, first);
        CareerKit.SetActive(red, !first);
        if (nameTxt != null) nameTxt.color = colour;
    }
}
