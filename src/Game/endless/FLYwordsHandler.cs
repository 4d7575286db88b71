using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>The letters bar: when it opens, shows the letters collected so far.</summary>
public class FLYwordsHandler : Behaviour
{
    public GameObject?[] FlyWord = new GameObject?[3];

    public override void OnEnable()
    {
        // The bar opens as a letter is taken, before the index moves on: index n shows letters 0 to n.
        for (var i = 0; i < FlyWord.Length; i++)
        {
            var word = FlyWord[i];
            if (word != null) word.SetActive(i <= FLyPickups.pickupIndex);
        }
    }
}
