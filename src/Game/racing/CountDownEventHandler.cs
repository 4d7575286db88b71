using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>Steps the start countdown's picture through its three images, once per call of the countdown.</summary>
public class CountDownEventHandler : Behaviour
{
    public string[] sprite = Array.Empty<string>();
    public Image? animImage;
    public int counter;

    public override void Start() => counter = 0;

    public void ChangeSprite()
    {
        if (counter > 2)
        {
            counter = 0;
            return;
        }
        if (animImage != null && counter < sprite.Length) animImage.sprite = sprite[counter];
        counter++;
    }
}
