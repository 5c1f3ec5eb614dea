using Kadrel.Engine.Core;
using Kadrel.Engine.UI;

namespace Kadrel.Game.Records;

/// <summary>A slider bar that follows value / capacity, redrawn at most 20 times a second.</summary>
public class TaskProgressBar : Component
{
    public double value;
    public double capacity = 1;
    public Slider? slider;
    public float updateTimer = 0.05f;

    public void SetValue(double newValue) => value = newValue;

    public void SetCapacity(double newCapacity) => capacity = newCapacity;

    /// <summary>The fraction drawn: an empty capacity (a threshold of 0) or a value that is not a number draws an empty bar.</summary>
    public static float Fraction(double value, double capacity)
    {
        var f = value / capacity;
        return capacity > 0 && !double.IsNaN(f) ? (float)Math.Clamp(f, 0, 1) : 0f;
    }

    // Drawn as it stands from the first frame (a screen built again shows its missions' bars
    // filled), not empty until the first redraw.
    protected override void Start()
    {
        slider ??= GetComponent<Slider>();
        Redraw();
    }

    protected override void Update()
    {
        updateTimer -= Time.DeltaTime;
        if (updateTimer < 0)
        {
            Redraw();
            updateTimer = 0.05f;
        }
    }

    private void Redraw()
    {
        var f = Fraction(value, capacity);

        // An unchanged bar is left alone, so a still list costs nothing to draw.
        if (slider is not null && slider.Value != f)
        {
            slider.Value = f;
        }
    }
}
