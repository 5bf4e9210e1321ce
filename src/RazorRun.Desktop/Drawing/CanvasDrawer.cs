/*
 * Walks each canvas's object tree, parents before children, and turns laid-out engine rectangles
 * (y up) into raylib draw calls in window pixels (y down). Draw runs the layout first and stores
 * the window scale in _fx, _fy and _height, which the position conversions read, so it must set
 * them before anything is drawn. Group alpha and button scaling travel down the tree in a Frame
 * passed by value, so a change reaches a node's subtree but not its siblings. DrawImage paints
 * shadow, outline, then picture, and picks a whole, linear or radial fill; labels go to
 * LabelDrawer.
 */
using System.Numerics;
using RazorRun.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = RazorRun.Engine.Color;
using RColor = Raylib_cs.Color;
using UiImage = RazorRun.Engine.Image;

namespace RazorRun.Desktop.Drawing;

/// <summary>
/// Draws every live canvas over the 3D view, lowest sorting order first: images (rounded, filled, radial), labels in
/// the distance-field font with their runs, outlines and shadows, canvas-group alpha and pressed buttons.
/// One per window, like <see cref="SceneRenderer"/>: its textures and font load on first use and go with
/// <see cref="Dispose"/>, before the window closes. A frame allocates nothing once every label's layout is cached.
/// </summary>
internal sealed class CanvasDrawer : IDisposable
{
    public const string FontFile = "fonts/Quicksand-Bold.ttf";

    private readonly string? _contentRoot;
    /// <summary>
    /// Both stay null until the first Draw that finds a canvas, and return to null in Dispose.
    /// </summary>
    private UiTextures? _textures;
    private LabelDrawer? _labels;
    private Log? _log;

    /// <summary>
    /// State inherited from parent to child. It must stay a struct: DrawNode edits its own copy,
    /// which is what keeps siblings independent.
    /// </summary>
    private struct Frame
    {
        public float Alpha;
        // Visual scaling of pressed buttons: p' = A p + B, in engine pixels.
        public float A;
        public Vector2 B;
    }

    // Window pixels per engine pixel, and the window's height: raylib's y grows downwards.
    private float _fx, _fy, _height;

    /// <param name="contentRoot">The content folder holding fonts/; without one, labels use raylib's default font.</param>
    public CanvasDrawer(string? contentRoot) { _contentRoot = contentRoot; }

    public void Draw(RazorRun.Engine.Runtime runtime, int width, int height)
    {
        // Without a UI world or any canvas the method leaves before EnsureResources, so such a
        // game loads no UI textures or font.
        if (!runtime.TryGetService<UiWorld>(out var world)) return;
        world.Layout();
        int n = world.CanvasCount;
        if (n == 0) return;
        EnsureResources(runtime.Log);
        var screen = runtime.Screen;
        // A window 1920 wide over an engine screen 960 wide gives _fx = 2. The two axes are scaled
        // separately, so a window of another shape stretches the picture.
        _fx = width / (float)screen.Width;
        _fy = height / (float)screen.Height;
        _height = height;
        for (int i = 0; i < n; i++)
            DrawNode(world.GetCanvas(i).Object, new Frame { Alpha = 1f, A = 1f, B = Vector2.Zero });
    }

    /// <summary>Frees the GPU resources; the window host calls this before closing the window.</summary>
    public void Dispose()
    {
        // Clearing the fields makes a second Dispose harmless and lets a later Draw load
        // everything afresh.
        _textures?.Unload();
        _labels?.Dispose();
        _textures = null;
        _labels = null;
    }

    private void EnsureResources(Log log)
    {
        if (_textures != null && _labels != null) return;
        _log = log;
        // Each resource is created only if missing, so if one load throws, the next frame retries
        // just what is absent.
        _textures ??= UiTextures.Create();
        _labels ??= new LabelDrawer(UiFont.Load(_contentRoot == null ? null : Path.Combine(_contentRoot, FontFile), log));
    }

    private void DrawNode(SceneObject o, Frame f)
    {
        var group = o.GetComponent<CanvasGroup>();
        // Nested groups multiply: 0.5 inside 0.5 draws at 0.25. A disabled group leaves the
        // inherited alpha alone.
        if (group != null && group.Enabled) f.Alpha *= Math.Clamp(group.alpha, 0f, 1f);
        // Skips the whole subtree. Nothing visible is lost: at 0.001 a colour of full alpha still
        // rounds to byte 0.
        if (f.Alpha <= 0.001f) return;
        var rt = o.GetComponent<RectTransform>();
        var button = o.GetComponent<Button>();
        if (rt != null && button != null && button.CurrentScale != 1f)
        {
            // Scales about the button's centre. q is where the centre lands under the inherited
            // transform, so it must be computed before A and B change. With A = 1, B = 0, centre
            // 100 and s = 0.9, B becomes 0.9 * (0 - 100) + 100 = 10: the centre stays at 90 + 10 =
            // 100 and an edge at 50 moves in to 55.
            float s = button.CurrentScale;
            var q = f.A * rt.LaidOutScreenRect().Center + f.B;
            f.B = s * (f.B - q) + q;
            f.A *= s;
        }
        // A node without a RectTransform draws nothing itself, but its children are still visited.
        if (rt != null)
        {
            var comps = o.Components;
            // Components paint in list order and children after them, so later components and
            // deeper nodes cover earlier ones.
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is UiImage img && img.IsActiveAndEnabled) DrawImage(img, rt, button, f);
                else if (c is Label label && label.IsActiveAndEnabled)
                    _labels!.Draw(label, rt, ToRaylib(f, rt.LaidOutScreenRect()), f.A * _fy, f.Alpha);
            }
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            // An inactive child hides its whole subtree, because the walk does not enter it.
            var child = children[i].Object;
            if (child.ActiveSelf) DrawNode(child, f);
        }
    }

    // ---- coordinates ----

    private Rectangle ToRaylib(in Frame f, in Rect r)
    {
        // A raylib rectangle starts at its top edge, which is YMax in engine space. At scale 1 in
        // a window 600 high, YMax = 500 gives y = 100.
        float x = (f.A * r.X + f.B.X) * _fx;
        float yTop = (f.A * r.YMax + f.B.Y) * _fy;
        return new Rectangle(x, _height - yTop, f.A * r.Width * _fx, f.A * r.Height * _fy);
    }

    private Vector2 ToRaylib(in Frame f, Vector2 p) =>
        new((f.A * p.X + f.B.X) * _fx, _height - (f.A * p.Y + f.B.Y) * _fy);

    /// <summary>
    /// Adding 0.5 before the cast rounds to the nearest byte instead of down: 0.5 becomes 128. The
    /// clamps keep out-of-range colours from wrapping in the cast.
    /// </summary>
    internal static RColor ToRaylib(EColor c, float alpha) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.a * alpha, 0f, 1f) * 255f + 0.5f));

    // ---- images ----

    private void DrawImage(UiImage img, RectTransform rt, Button? button, in Frame f)
    {
        var screen = rt.LaidOutScreenRect();
        // An empty rectangle has nothing to show, and the fills below divide by its size.
        if (screen.Width <= 0f || screen.Height <= 0f) return;
        var dest = ToRaylib(f, screen);
        var local = rt.LaidOutRect;
        // Window pixels per canvas unit, with button scaling included, so radius, shadow and
        // outline grow with the image. A rectangle 100 units high drawn 150 pixels high gives 1.5.
        float unit = local.Height > 0f ? dest.Height / local.Height : f.A * _fy;
        var sprite = img.sprite ?? Sprite.White;
        // The radius is in canvas units until the final multiplication. A rounded sprite falls
        // back to 24 units when none is set, a white one stays square, and other shapes have no
        // radius.
        float radius = sprite.Shape switch
        {
            SpriteShape.Rounded => img.cornerRadius > 0f ? img.cornerRadius : 24f,
            SpriteShape.White => img.cornerRadius,
            _ => 0f,
        } * unit;

        // Drawn first so that the outline and picture cover it. The shadow keeps the full shape
        // even when the image is only partly filled.
        if (img.shadowColor.a > 0f)
        {
            var sd = dest;
            sd.X += img.shadowOffset.X * unit;
            // A positive offset means up in the engine, which is a smaller y in the window.
            sd.Y -= img.shadowOffset.Y * unit;
            DrawShape(sprite, sd, radius, ToRaylib(img.shadowColor, f.Alpha));
        }
        // The outline is a larger filled copy behind the picture, not a hollow frame, so it shows
        // through a translucent image.
        if (img.outlineWidth > 0f && img.outlineColor.a > 0f)
        {
            float w = img.outlineWidth * unit;
            var od = new Rectangle(dest.X - w, dest.Y - w, dest.Width + 2f * w, dest.Height + 2f * w);
            // Growing the radius by the same w keeps the border evenly thick round the corners;
            // square corners stay square.
            DrawShape(sprite, od, radius > 0f ? radius + w : 0f, ToRaylib(img.outlineColor, f.Alpha));
        }

        var color = img.color;
        if (button != null && button.Object == img.Object) color *= button.CurrentTint;
        var tint = ToRaylib(color, f.Alpha);
        // Only the picture is skipped here: shadow and outline are already drawn, so a transparent
        // image can still show them.
        if (tint.A == 0) return;

        float fraction = img.VisibleFraction;
        if (fraction <= 0f) return;
        // From here on the fraction lies strictly between 0 and 1, which the fill methods rely on.
        if (img.type == ImageType.Simple || fraction >= 1f)
        {
            DrawShape(sprite, dest, radius, tint);
            return;
        }
        switch (img.fillMethod)
        {
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
                DrawLinearFill(img, sprite, dest, radius, fraction, tint);
                break;
            case FillMethod.Radial360:
                DrawRadialFill(img, sprite, screen, f, fraction, tint);
                break;
        }
    }

    /// <summary>
    /// For file sprites BackendData is a three-way cache: a Texture2D once loaded, a bool after a
    /// failure, anything else while untried. A missing file is therefore looked up and logged once,
    /// not every frame.
    /// </summary>
    private Texture2D TextureOf(Sprite sprite)
    {
        var t = _textures!;
        switch (sprite.Shape)
        {
            case SpriteShape.Circle: return t.Disc;
            case SpriteShape.Star: return t.Star;
            case SpriteShape.Texture:
                if (sprite.BackendData is Texture2D loaded) return loaded;
                if (sprite.BackendData is bool) return t.White;
                var path = sprite.TexturePath!;
                if (File.Exists(path))
                {
                    var tex = LoadTexture(path);
                    if (IsTextureValid(tex))
                    {
                        SetTextureFilter(tex, TextureFilter.Bilinear);
                        // Stored on the sprite itself, so images sharing the sprite share one
                        // texture.
                        sprite.BackendData = tex;
                        return tex;
                    }
                }
                _log?.Error($"[UI] {path}: sprite '{sprite.Name}' could not be loaded; drawing a plain rectangle.");
                sprite.BackendData = false;
                return t.White;
            default: return t.White;
        }
    }

    private void DrawShape(Sprite sprite, Rectangle dest, float radius, RColor tint)
    {
        // Only white and rounded sprites can have round corners. At half a pixel or less the
        // rounding would not show, so one plain quad is drawn instead of up to nine.
        if (radius > 0.5f && sprite.Shape is SpriteShape.White or SpriteShape.Rounded)
        {
            DrawRounded(dest, radius, tint);
            return;
        }
        var tex = TextureOf(sprite);
        DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, Vector2.Zero, 0f, tint);
    }

    // A nine-slice of the disc: its quarters make the corners, its middle row and column the edges.
    private void DrawRounded(Rectangle d, float radius, RColor tint)
    {
        var tex = _textures!.Disc;
        // Capping at half the shorter side stops the corners from overlapping. A 100 by 40 panel
        // with radius 30 gets r = 20, so mh is 0 and the ends become half circles.
        float r = MathF.Min(radius, MathF.Min(d.Width, d.Height) * 0.5f);
        float h = UiTextures.DiscSize * 0.5f;
        float x0 = d.X, x1 = d.X + r, x2 = d.X + d.Width - r;
        float y0 = d.Y, y1 = d.Y + r, y2 = d.Y + d.Height - r;
        // What is left between the corners; either can be 0, and the pieces for that direction are
        // then skipped.
        float mw = d.Width - 2f * r, mh = d.Height - 2f * r;
        Piece(tex, 0, 0, h, h, x0, y0, r, r, tint);
        Piece(tex, h, 0, h, h, x2, y0, r, r, tint);
        Piece(tex, 0, h, h, h, x0, y2, r, r, tint);
        Piece(tex, h, h, h, h, x2, y2, r, r, tint);
        if (mw > 0f)
        {
            // Stretches the two texels astride the disc's centre column, where its rim is nearly
            // flat, so the edge joins the corners without a step.
            Piece(tex, h - 1f, 0, 2f, h, x1, y0, mw, r, tint);
            Piece(tex, h - 1f, h, 2f, h, x1, y2, mw, r, tint);
        }
        if (mh > 0f)
        {
            Piece(tex, 0, h - 1f, h, 2f, x0, y1, r, mh, tint);
            Piece(tex, h, h - 1f, h, 2f, x2, y1, r, mh, tint);
            if (mw > 0f) Piece(tex, h - 1f, h - 1f, 2f, 2f, x1, y1, mw, mh, tint);
        }
    }

    /// <summary>
    /// Source rectangle in texels first, then destination in window pixels.
    /// </summary>
    private static void Piece(Texture2D tex, float sx, float sy, float sw, float sh, float dx, float dy, float dw, float dh, RColor tint) =>
        DrawTexturePro(tex, new Rectangle(sx, sy, sw, sh), new Rectangle(dx, dy, dw, dh), Vector2.Zero, 0f, tint);

    private void DrawLinearFill(UiImage img, Sprite sprite, Rectangle dest, float radius, float fraction, RColor tint)
    {
        bool horizontal = img.fillMethod == FillMethod.Horizontal;
        bool fromFar = img.fillOrigin == 1; // right, or top
        var part = dest;
        if (horizontal)
        {
            // For a 200 pixel wide image at 0.25, the part is 50 wide and starts at dest.X, or at
            // dest.X + 150 when filled from the right.
            part.Width = dest.Width * fraction;
            if (fromFar) part.X = dest.X + dest.Width - part.Width;
        }
        else
        {
            part.Height = dest.Height * fraction;
            // Raylib's y grows downwards: "from the bottom" keeps the lower part.
            if (!fromFar) part.Y = dest.Y + dest.Height - part.Height;
        }
        if (radius > 0.5f && sprite.Shape is SpriteShape.White or SpriteShape.Rounded)
        {
            // Cut the whole rounded shape, as a fill reveals the picture rather than squeezing it.
            BeginScissorMode((int)MathF.Floor(part.X), (int)MathF.Floor(part.Y), (int)MathF.Ceiling(part.Width), (int)MathF.Ceiling(part.Height));
            // The scissor takes whole pixels, so its start is rounded down and its size up. It
            // must be ended before returning, or later drawing would be clipped as well.
            DrawRounded(dest, radius, tint);
            EndScissorMode();
            return;
        }
        var tex = TextureOf(sprite);
        // The visible part as fractions of the whole, so the texture is cut at the same place as
        // the rectangle. A quarter filled from the right samples u from 0.75 to 1.
        float u0 = (part.X - dest.X) / dest.Width, u1 = (part.X + part.Width - dest.X) / dest.Width;
        float v0 = (part.Y - dest.Y) / dest.Height, v1 = (part.Y + part.Height - dest.Y) / dest.Height;
        var src = new Rectangle(u0 * tex.Width, v0 * tex.Height, (u1 - u0) * tex.Width, (v1 - v0) * tex.Height);
        DrawTexturePro(tex, src, part, Vector2.Zero, 0f, tint);
    }

    private void DrawRadialFill(UiImage img, Sprite sprite, in Rect screen, in Frame f, float fraction, RColor tint)
    {
        // A sweep over a rounded panel is cut from a plain rectangle: rounded corners cannot be mapped onto a fan.
        var tex = sprite.Shape is SpriteShape.White or SpriteShape.Rounded ? _textures!.White : TextureOf(sprite);
        // The fan is built in engine pixels with y up; Vert applies the button transform and the
        // flip to window pixels at the end.
        var c = screen.Center;
        float hw = screen.Width * 0.5f, hh = screen.Height * 0.5f;
        // Start angle by origin: 1 right, 2 top, 3 left, 0 bottom. The mask keeps other values
        // within these four.
        float start = (img.fillOrigin & 3) switch { 1 => 0f, 2 => MathF.PI * 0.5f, 3 => MathF.PI, _ => -MathF.PI * 0.5f };
        // With y up, growing angles turn counter-clockwise, hence the minus for clockwise.
        float dir = img.fillClockwise ? -1f : 1f;
        float sweep = MathF.Tau * fraction;

        // Sweep positions: start, every rectangle corner inside the sweep, end; the rectangle's edges join them straight.
        Span<float> ts = stackalloc float[6];
        // Six slots are enough: the start, at most four corners and the end.
        int count = 0;
        ts[count++] = 0f;
        // For each corner, t is how far the sweep travels to reach it, wrapped into one turn. On a
        // square, starting at the top, clockwise, fraction 0.25: the top right corner lies at t =
        // π/4, inside the sweep of π/2, so the fan gets two triangles that meet in that corner.
        for (int k = 0; k < 4; k++)
        {
            float corner = MathF.Atan2(k < 2 ? hh : -hh, (k == 0 || k == 3) ? hw : -hw);
            float t = (corner - start) * dir;
            t %= MathF.Tau;
            if (t < 0f) t += MathF.Tau;
            if (t > 0f && t < sweep) ts[count++] = t;
        }
        ts[count++] = sweep;
        // Insertion sort, because the corners were collected in a fixed order that need not match
        // the sweep's. Unsorted positions would make triangles overlap or leave gaps.
        for (int i = 1; i < count; i++)
            for (int j = i; j > 0 && ts[j - 1] > ts[j]; j--) (ts[j - 1], ts[j]) = (ts[j], ts[j - 1]);

        // Quads like the texture draws around it: switching the batch to triangles would drop the bound texture.
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(7); // quads
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var prev = Edge(c, hw, hh, start + dir * ts[0]);
        for (int i = 1; i < count; i++)
        {
            var next = Edge(c, hw, hh, start + dir * ts[i]);
            // Both windings, so whichever way culling faces, one of them shows.
            Tri(f, screen, c, prev, next);
            Tri(f, screen, c, next, prev);
            prev = next;
        }
        Rlgl.End();
        // Unbinds the texture so that later rlgl drawing does not pick it up.
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Point where a ray from the centre leaves the rectangle: the nearer of its hits on the
    /// vertical and horizontal sides. With hw = 50, hh = 20 at 45 degrees, sx is about 70.7 and sy
    /// 28.3, so it leaves through the top at (20, 20) from the centre. Along an axis one divisor
    /// nears 0, and float.MaxValue takes that side out.
    /// </summary>
    private static Vector2 Edge(Vector2 c, float hw, float hh, float angle)
    {
        float dx = MathF.Cos(angle), dy = MathF.Sin(angle);
        float sx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue;
        float sy = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue;
        float s = MathF.Min(sx, sy);
        return new Vector2(c.X + dx * s, c.Y + dy * s);
    }

    // A triangle as a quad with its last corner doubled.
    private void Tri(in Frame f, in Rect r, Vector2 a, Vector2 b, Vector2 c)
    {
        Vert(f, r, a);
        Vert(f, r, b);
        Vert(f, r, c);
        Vert(f, r, c);
    }

    private void Vert(in Frame f, in Rect r, Vector2 p)
    {
        // Texture coordinates come from the untransformed point, so a pressed button's scaling
        // does not shift the picture; v is flipped because textures start at the top.
        float u = (p.X - r.X) / r.Width;
        float v = 1f - (p.Y - r.Y) / r.Height;
        var q = ToRaylib(f, p);
        // rlgl attaches the current texture coordinate to the next vertex, so this call must come
        // first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(q.X, q.Y);
    }
}
