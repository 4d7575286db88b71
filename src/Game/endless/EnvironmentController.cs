using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>Moves its object backwards at the speed set on a slider (×20), and shows that speed.</summary>
public class EnvironmentController : Behaviour
{
    public const float SliderFactor = 20f;

    public Slider? speedSlider;
    public Text? speedValue;
    public float patchSpeed = 2f;
    private float _shown = float.NaN;

    public override void Update()
    {
        if (speedSlider != null) patchSpeed = speedSlider.value * SliderFactor;
        // The text changes only when the speed does, so a steady speed writes nothing.
        if (speedValue != null && patchSpeed != _shown)
        {
            _shown = patchSpeed;
            speedValue.text = patchSpeed.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);
        }
        transform.position -= transform.forward * (patchSpeed * Time.deltaTime);
    }
}
