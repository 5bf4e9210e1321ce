namespace RazorRun.Engine;

/// <summary>A picture for images, known by name: a texture file or a built-in shape ("white", "rounded", "circle", "star").</summary>
public sealed class Sprite
{
    public Sprite(string name, string? texturePath = null)
    {
        Name = name;
        TexturePath = texturePath;
        Shape = texturePath != null ? SpriteShape.Texture : ShapeOf(name) ?? SpriteShape.White;
    }

    private Sprite(string name, SpriteShape shape) { Name = name; Shape = shape; }

    public string Name { get; }

    /// <summary>Full path of the image file, for texture sprites.</summary>
    public string? TexturePath { get; }

    public SpriteShape Shape { get; }

    /// <summary>Slot the backend may use to keep its loaded texture.</summary>
    public object? BackendData { get; set; }

    public static Sprite White { get; } = new("white", SpriteShape.White);
    public static Sprite Rounded { get; } = new("rounded", SpriteShape.Rounded);
    public static Sprite Circle { get; } = new("circle", SpriteShape.Circle);
    public static Sprite Star { get; } = new("star", SpriteShape.Star);

    /// <summary>The built-in sprite called <paramref name="name"/>, or null.</summary>
    public static Sprite? Builtin(string name) => ShapeOf(name) switch
    {
        SpriteShape.White => White,
        SpriteShape.Rounded => Rounded,
        SpriteShape.Circle => Circle,
        SpriteShape.Star => Star,
        _ => null,
    };

    /// <summary>
    /// Finds a sprite by name for scene files: a built-in shape, else "sprites/NAME.png" under <paramref name="contentRoot"/>.
    /// Null when neither exists.
    /// </summary>
    public static Sprite? Resolve(string name, string? contentRoot)
    {
        var builtin = Builtin(name);
        if (builtin != null) return builtin;
        if (contentRoot == null || !SceneNames.IsSafe(name)) return null;
        var path = System.IO.Path.Combine(contentRoot, "sprites", name + ".png");
        return File.Exists(path) ? new Sprite(name, path) : null;
    }

    private static SpriteShape? ShapeOf(string name) => name switch
    {
        "white" => SpriteShape.White,
        "rounded" => SpriteShape.Rounded,
        "circle" => SpriteShape.Circle,
        "star" => SpriteShape.Star,
        _ => null,
    };

    public override string ToString() => Name;
}
