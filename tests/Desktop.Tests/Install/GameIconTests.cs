/*
 * Draws the icon and checks its size, its pixel format and three sample pixels: a corner, the ball
 * and the car. The sample points are fixed, so moving the artwork means moving them too.
 */
using ChainDerby.Desktop.Install;
using Raylib_cs;

namespace ChainDerby.Desktop.Tests.Install;

public sealed class GameIconTests
{
    [Fact]
    public void Draw_GivesASquareRgbaIcon_TransparentOutsideTheDisc_WithTheBallAndCarInTheGamesColours()
    {
        var image = GameIcon.Draw();
        try
        {
            Assert.Equal((GameIcon.Size, GameIcon.Size, PixelFormat.UncompressedR8G8B8A8), (image.Width, image.Height, image.Format));
            Assert.Equal(0, Raylib.GetImageColor(image, 0, 0).A);
            var ball = Raylib.GetImageColor(image, 92, 46);
            var car = Raylib.GetImageColor(image, 26, 74);
            Assert.Equal((0x7B, 0xC0, 0x43, 0xFF), (ball.R, ball.G, ball.B, ball.A));
            Assert.Equal((0xFF, 0xC8, 0x32, 0xFF), (car.R, car.G, car.B, car.A));
        }
        finally
        {
            // The image's pixels are not garbage collected, so they are freed even when an
            // assertion fails.
            Raylib.UnloadImage(image);
        }
    }
}
