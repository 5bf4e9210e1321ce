namespace RazorRun.Engine;

/// <summary>What a sprite is drawn from: a texture file or one of the shapes the backend makes itself.</summary>
public enum SpriteShape
{
    /// <summary>A texture file (<see cref="Sprite.TexturePath"/>).</summary>
    Texture,
    /// <summary>A plain rectangle (rounded when the image asks for a corner radius).</summary>
    White,
    /// <summary>A rectangle with rounded corners of the image's corner radius.</summary>
    Rounded,
    Circle,
    Star,
}
