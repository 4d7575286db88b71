/*
 * Sends menu clicks to analytics, using an integer stored under the mode's own name to tell its
 * first click from later ones.
 */
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>Turns menu clicks into analytics events, marking the first click on each mode on this device.</summary>
public class AnalyticsEventsManager : Behaviour
{
    public void ModeClickEvent(string mode)
    {
        if (Prefs.GetInt(mode) != 0)
        {
            if (AdsHandler.instance != null) AdsHandler.instance.LogEvent(mode);
            Log.Info("<color=cyan>This is : </color>" + mode);
            return;
        }
        // The first click goes straight to AnalyticsManager, while later ones pass through
        // AdsHandler, which forwards them only when ishighEndDevice is set.
        if (AnalyticsManager.instance != null) AnalyticsManager.instance.LogEvent(mode + "_FirstEvent");
        Log.Info("<color=cyan>This is : </color>" + mode + "_FirstEvent");
        Prefs.SetInt(mode, 1);
    }

    public void ClickEvent(string eventName)
    {
        if (AdsHandler.instance != null) AdsHandler.instance.LogEvent(eventName);
        Log.Info("<color=cyan>This is : </color>" + eventName);
    }
}
