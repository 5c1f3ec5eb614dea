/*
 * Starts loading the main scene once, then moves the bar by random steps on a timer; the bar does
 * not read the load's real progress.
 */
using System.Globalization;
using Kadrel.Engine.Core;
using Kadrel.Engine.UI;
using Kadrel.Game.Platform;
using Kadrel.Game.Records;

namespace Kadrel.Game.UI;

/// <summary>The loading screen: loads "main" in the background and fills its bar meanwhile.</summary>
public sealed class PreloaderScript : Component
{
    public TaskProgressBar? ProgressBar;
    public TextLabel? ProgressText;
    public int currentValue;
    public float secondCounter;

    protected override void Start()
    {
        ProgressBar?.SetCapacity(100);
        ProgressBar?.SetValue(currentValue);
        Engine.Scenes.LoadSceneAsync(GameScenes.Main);
    }

    protected override void Update()
    {
        secondCounter += Time.DeltaTime;
        if (secondCounter > 1.0f)
        {
            // The cast drops the fraction: a draw of 0.5 adds 15, one below 1/30 adds nothing.
            currentValue += (int)(GamePlatform.Random.Value() * 30);
            // Held one short of the capacity of 100, so the bar does not look finished while
            // loading goes on.
            currentValue = Math.Min(currentValue, 99);
            ProgressBar?.SetValue(currentValue);
            if (ProgressText is not null)
            {
                ProgressText.Text = "%" + currentValue.ToString(CultureInfo.InvariantCulture);
            }

            secondCounter = 0;
        }
    }
}
