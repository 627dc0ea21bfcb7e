using System.Numerics;

namespace Aquarium.Engine.Tests.Rendering;

public class SpriteRendererTests
{
    private readonly EngineLoop _loop = new();

    [Theory]
    [InlineData(0.5f, 0.5f, false, 0f, 0f)]
    [InlineData(0f, 0f, false, 1f, 0.5f)]   // hung from its lower left corner
    [InlineData(0f, 0f, true, -1f, 0.5f)]   // mirrored, the picture swings to the left
    public void Bounds_PivotAndFlip_PlaceThePicture(float pivotX, float pivotY, bool flipX, float centreX, float centreY)
    {
        var texture = new Texture2D(400, 200);
        SpriteRenderer renderer = new GameObject("shell").AddComponent<SpriteRenderer>();
        renderer.sprite = Sprite.Create(texture, new Rect(0, 0, 200, 100), new Vector2(pivotX, pivotY));
        renderer.flipX = flipX;

        Bounds bounds = renderer.bounds;

        Assert.Equal(new Vector3(centreX, centreY, 0), bounds.center);
        Assert.Equal(new Vector3(2, 1, 0), bounds.size);
    }

    [Fact]
    public void Create_RectOutsideTextureOrBadScale_Throws()
    {
        var texture = new Texture2D(64, 64);

        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(texture, new Rect(32, 0, 64, 64), Vector2.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(texture, new Rect(0, 0, 64, 64), Vector2.Zero, 0));
    }
}
