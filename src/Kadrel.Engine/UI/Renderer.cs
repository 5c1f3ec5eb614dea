/*
 * Replays the layout pass's entries in order as graphics calls, drawing the enabled graphics of
 * visible objects and opening or closing clips where the entries say.
 */
using Kadrel.Engine.Rendering;

namespace Kadrel.Engine.UI;

/// <summary>Draws the laid-out objects back to front through the backend's graphics.</summary>
public sealed class Renderer
{
    private readonly LayoutPass layout;

    internal Renderer(LayoutPass layout) => this.layout = layout;

    /// <summary>Colour the canvas is cleared with before drawing.</summary>
    public Color ClearColor { get; set; }

    internal void Draw(IGraphics graphics)
    {
        foreach (var entry in layout.Entries)
        {
            if (entry.Kind == DrawEntryKind.ClipBegin)
            {
                // No continue here: the clipping object's own graphics are then drawn inside its
                // clip.
                graphics.BeginClip(entry.Clip.TopLeft, entry.Clip.Size);
            }
            else if (entry.Kind == DrawEntryKind.ClipEnd)
            {
                graphics.EndClip();
                continue;
            }

            // Tested after the clip branches, so a transparent or destroyed object still opens its
            // clip and EndClip keeps its partner.
            if (entry.Alpha <= 0.001f || entry.Object.IsDestroyed)
            {
                continue;
            }

            for (var iC = 0; iC < entry.Object.Components.Count; iC++)
            {
                var c = entry.Object.Components[iC];
                if (c is Graphic g && g.Enabled && g.State != Core.LifecycleState.Destroyed)
                {
                    g.Draw(graphics, entry.Alpha);
                }
            }
        }
    }
}
