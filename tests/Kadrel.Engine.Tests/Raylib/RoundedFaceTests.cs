using System.Numerics;
using Kadrel.Engine.Raylib.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Kadrel.Engine.Tests.Raylib;

/// <summary>Rounded faces whose middle is drawn on its own against the same faces drawn all from the stretched disc.</summary>
[Collection("Raylib")]
public sealed class RoundedFaceTests(RaylibWindow window)
{
    [WindowFact]
    public void A_large_face_looks_the_same_with_its_middle_drawn_on_its_own()
    {
        _ = window.Host;
        using var painter = new RoundedRectPainter();
        Assert.True(painter.Ready);
        var target = Rl.LoadRenderTexture(900, 760);
        try
        {
            foreach (var (x, y, width, height, turn) in new[]
            {
                (40.25f, 30.5f, 820f, 700f, 0f), // a rank-up card, off the pixel grid
                (50f, 70f, 800f, 620f, 30f), // turned, as a card swings in
            })
            {
                Assert.True(width * height > RoundedRectPainter.LargeMiddle, "the face must be large enough to take the shortcut");
                var shortcut = Render(target, painter, true, x, y, width, height, turn);
                var stretched = Render(target, painter, false, x, y, width, height, turn);
                Assert.True(shortcut.AsSpan().SequenceEqual(stretched), $"the face turned {turn}° differs");

                // The face is really there: its middle (the target's, so either way up) shows its
                // colour, not the stripes under it.
                var i = ((380 * 900) + 450) * 4;
                Assert.Equal(new byte[] { 200, 120, 40, 255 }, shortcut[i..(i + 4)]);
            }
        }
        finally
        {
            Rl.UnloadRenderTexture(target);
        }
    }

    private static byte[] Render(RenderTexture2D target, RoundedRectPainter painter, bool shortcut, float x, float y, float width, float height, float turn)
    {
        painter.MiddleShortcut = shortcut;
        Rl.BeginTextureMode(target);
        Rl.ClearBackground(new Color(30, 50, 70, 255));

        // Stripes with some alpha under the face, so a middle that blended, or left a gap, shows.
        for (var s = 0; s < 900; s += 24)
        {
            Rl.DrawRectangle(s, 0, 12, 760, new Color(240, 240, 255, 128));
        }

        var size = new Vector2(width, height);
        Rlgl.PushMatrix();
        Rlgl.Translatef(x + (width / 2f), y + (height / 2f), 0f);
        Rlgl.Rotatef(turn, 0f, 0f, 1f);
        painter.Fill(-size / 2f, size, 48f, new Color(200, 120, 40, 255));
        painter.Fill((-size / 2f) + new Vector2(40f, 40f), new Vector2(200f, 120f), 20f, new Color(20, 160, 90, 255)); // a small face on it
        Rlgl.PopMatrix();
        Rl.EndTextureMode();
        return TargetPixels.Read(target);
    }
}
