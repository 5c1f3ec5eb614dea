/*
 * Follows one picture's texture through a window's frames: made by drawing, dropped after the
 * picture is marked retired, and made again by the next draw. The local Frame function draws one
 * whole frame with or without that picture, and the sprite's BackendHandle shows afterwards
 * whether a texture is held. The steps build on one another, so their order matters.
 */
using System.Numerics;
using Kadrel.Engine.Rendering;

namespace Kadrel.Engine.Tests.Raylib;

/// <summary>In a real window: the texture of a picture that will not be drawn for a while goes.</summary>
[Collection("Raylib")]
public sealed class PictureRetirementTests(RaylibWindow window)
{
    [WindowFact]
    public void A_retired_picture_lets_its_texture_go_and_is_made_again_if_drawn()
    {
        var host = window.Host;
        var picture = new Sprite("emblem", "<svg xmlns='http://www.w3.org/2000/svg' width='200' height='200'><rect x='20' y='20' width='160' height='160' fill='#34C77B'/></svg>", 200, 200);
        var shown = new Sprite("shown", "<svg xmlns='http://www.w3.org/2000/svg' width='100' height='100'><circle cx='50' cy='50' r='40' fill='#F5A524'/></svg>", 100, 100);
        void Frame(bool withEmblem)
        {
            host.BeginDraw(new Color(22, 28, 45));
            if (withEmblem)
            {
                host.Graphics.DrawSprite(picture, new DrawQuad(new Vector2(300, 600), new Vector2(200, 200), Vector2.Zero, 0f), Color.White, grey: false);
            }

            host.Graphics.DrawSprite(shown, new DrawQuad(new Vector2(300, 1000), new Vector2(100, 100), Vector2.Zero, 0f), Color.White, grey: false);
            host.EndDraw();
        }

        Frame(withEmblem: true);
        Assert.NotNull(picture.BackendHandle);

        picture.Retired = true;
        // The emblem is left out here, since drawing it would need its texture again and hide the
        // release.
        Frame(withEmblem: false);

        Assert.Null(picture.BackendHandle);
        Assert.False(picture.Retired, "the backend clears the mark once the texture is gone");
        // The sprite that was not marked keeps its texture through the same frame.
        Assert.NotNull(shown.BackendHandle);

        Frame(withEmblem: true);
        Assert.NotNull(picture.BackendHandle);
    }
}
