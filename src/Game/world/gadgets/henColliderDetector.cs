using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>A hen on the green track that flutters off in a puff of feathers when the player comes through.</summary>
public class henColliderDetector : Behaviour
{
    public AudioSource? audioSource;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other || !other.CompareTag("myPlayer")) return;
        App.Vibrate();
        var c = RaceSceneController.instance;
        if (c != null)
        {
            if (audioSource != null && c.a.Length > 0) audioSource.PlayOneShot(c.a[Rand.Range(0, Math.Min(2, c.a.Length))]);
            RaceSceneController.BurstAt(c.featherparticles, transform.position);
        }
        gameObject.SetActive(false);
    }
}
