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

    protected override void Start() => slider ??= GetComponent<Slider>();

    protected override void Update()
    {
        updateTimer -= Time.DeltaTime;
        if (updateTimer < 0)
        {
            if (slider is not null)
            {
                // An empty capacity (a threshold of 0) counts as complete rather than dividing by zero.
                slider.Value = capacity > 0 ? (float)(value / capacity) : 1f;
            }

            updateTimer = 0.05f;
        }
    }
}
