namespace Brewhouse.Game.Tests.Support;

/// <summary>The window shapes a stage is judged at: 16:9 at two sizes, 4:3, a tall portrait, a wide strip.</summary>
public static class WindowShapes
{
    public static TheoryData<int, int> All => new()
    {
        { 1280, 720 }, { 1920, 1080 }, { 960, 720 }, { 540, 960 }, { 1024, 400 },
    };
}
