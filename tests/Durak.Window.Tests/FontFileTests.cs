using Durak.Engine.Raylib;
using Durak.Testing;

namespace Durak.Window.Tests;

public sealed class FontFileTests
{
    [Fact]
    public void OnlyAWholeFontReachesTheRasterizer()
    {
        var font = File.ReadAllBytes(Path.Combine(RepoPaths.Assets, "Fonts", "DejaVuSans.ttf"));
        Assert.True(RaylibPlatform.LooksLikeFont(font));

        // Cut short, its last tables point past the end of the file.
        Assert.False(RaylibPlatform.LooksLikeFont(font.AsSpan(0, font.Length / 2)));
        Assert.False(RaylibPlatform.LooksLikeFont("not a font"u8));
        Assert.False(RaylibPlatform.LooksLikeFont([]));
        // A TrueType header claiming 4096 tables in 12 bytes.
        Assert.False(RaylibPlatform.LooksLikeFont([0, 1, 0, 0, 0x10, 0, 0, 0, 0, 0, 0, 0]));
    }
}
