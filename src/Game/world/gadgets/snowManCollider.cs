/*
 * Answers the player's collider with a vibration, then sound and snow through the race controller
 * if there is one; the snowman vanishes either way.
 */
using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>A snowman by the snow track that bursts into snow when the player drives into it.</summary>
public class snowManCollider : Behaviour
{
    public AudioSource? audioSource;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other || !other.CompareTag("myPlayer")) return;
        App.Vibrate();
        var c = RaceSceneController.instance;
        if (c != null)
        {
            if (audioSource != null && c.snowHitSound.Length > 0) audioSource.PlayOneShot(c.snowHitSound[0]);
            if (Scenes.ActiveSceneName == SceneNames.CarRace)
            {
                var at = transform.position + new Vector3(0, 1f, 0);
                // The spawned copy removes itself after 2 seconds, so hits leave no debris piling
                // up.
                if (c.snowManObj != null) Destroy(GameObject.Instantiate(c.snowManObj, at, Quaternion.Identity), 2f);
                RaceSceneController.BurstAt(c.snowBreakPartilces, at);
            }
            c.snowParticleEnable();
        }
        // Hidden piece by piece, not deactivated: a sound just started from a source on this
        // object can play out.
        foreach (var r in GetComponentsInChildren<MeshRenderer>()) r.enabled = false;
        var box = GetComponent<BoxCollider>();
        if (box != null) box.enabled = false;
    }
}
