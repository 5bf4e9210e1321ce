/*
 * Checks how a sprite name resolves, either to a built-in shape or to a PNG under the content
 * root's sprites folder.
 */
using RazorRun.Engine;

namespace RazorRun.Engine.Tests.UI;

public class SpriteTests
{
    [Theory]
    [InlineData("white", SpriteShape.White)]
    [InlineData("rounded", SpriteShape.Rounded)]
    [InlineData("circle", SpriteShape.Circle)]
    [InlineData("star", SpriteShape.Star)]
    public void Built_in_shapes_need_no_file(string name, SpriteShape shape)
    {
        // The null content root shows that built-in names are answered without a folder, and a
        // repeated lookup must give the same instance.
        var s = Sprite.Resolve(name, null);
        Assert.NotNull(s);
        Assert.Equal(shape, s!.Shape);
        Assert.Same(s, Sprite.Builtin(name));
    }

    [Theory]
    [InlineData("icon", true)]
    [InlineData("missing", false)]
    [InlineData("../icon", false)]
    public void Other_names_are_png_files_under_the_content_sprites_folder(string name, bool found)
    {
        var root = Directory.CreateTempSubdirectory("razorrun-sprites").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "sprites"));
            // These few bytes hold no picture, yet the name must still resolve to a Texture
            // sprite, so resolving cannot depend on decoding the image.
            File.WriteAllBytes(Path.Combine(root, "sprites", "icon.png"), new byte[] { 0x89, 0x50, 0x4E, 0x47 });
            var s = Sprite.Resolve(name, root);
            Assert.Equal(found, s != null);
            if (s != null) Assert.Equal(SpriteShape.Texture, s.Shape);
        }
        finally { Directory.Delete(root, true); }
    }
}
