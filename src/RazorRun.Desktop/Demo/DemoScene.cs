/*
 * Builds a complete scene from code, so the program has something to show without content files.
 * Register files Build under Name with the runtime's scenes; GameSetup does this and loads it when
 * the build list is empty. Build then places the camera, light, body, hair, pimple and confetti in
 * world space around BodyCentre, and ends with BuildCanvas, which lays out the interface through
 * Element. The random numbers come from a fixed seed, so each build places the same hair.
 */
using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Desktop.Demo;

/// <summary>
/// A showcase scene built in code: a stretch of warm skin with 5,000 dark hair strands, a swollen pimple, looping
/// confetti, a camera and a sun. The window test and the render benchmark draw it.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// Both the registration and the later load use this name, so the two must agree.
    /// </summary>
    public const string Name = "Demo";
    public const int StrandCount = 5000;
    public const float BodyRadius = 1.6f;
    public const float BodyLength = 14f;
    /// <summary>
    /// Hair, pimple and confetti are placed relative to this point and follow when it changes; the
    /// camera's position and target are fixed numbers and do not.
    /// </summary>
    public static readonly Vector3 BodyCentre = new(0f, 0f, 3f);

    public static readonly Color Skin = Color.FromHex("#F7B99A");
    public static readonly Color Hair = Color.FromHex("#2E201B");

    /// <param name="inBuild">False to open it beside a build list without adding to it (the level numbering stays as it was).</param>
    public static void Register(Runtime runtime, bool inBuild = true) => runtime.Scenes.Register(Name, Build, inBuild);

    public static void Build(Scene scene)
    {
        // Strands depend on the order of the draws as well as on the seed: one more or one fewer
        // Range call in the loop changes every strand after it.
        var rnd = new RandomSource(20261223);

        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0f, 5.2f, -3.4f);
        // Comes after the position is set, because the direction is worked out from where the
        // camera stands.
        cam.Transform.LookAt(new Vector3(0f, 0.4f, 5.5f));
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 55f;

        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(42f, 62f, 0f);
        sun.AddComponent<DirectionalLight>();

        // The body: a long capsule lying along the view, like a forearm.
        var body = scene.CreateObject("Body");
        body.Layer = Layers.Body;
        body.Transform.Position = BodyCentre;
        // The capsule stands along Y; a quarter turn about X lays it along Z.
        body.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var bodyRenderer = body.AddComponent<MeshRenderer>();
        bodyRenderer.mesh = Primitives.CreateCapsule(BodyRadius, BodyLength, 64, 20);
        bodyRenderer.material = new Material(Skin) { name = "skin", specular = 0.12f, rim = 0.3f };

        // Strands stand on the upper half of the body, each leaning a little; shades vary per strand in one batch.
        var strandMesh = Primitives.CreateCapsule(0.5f, 2f, 6, 2);
        // One material serves all the strands, so a change to it recolours the whole head of hair;
        // differences between strands belong in each renderer's colour.
        var hair = new Material(Hair) { name = "hair", specular = 0.35f, rim = 0.15f };
        var strands = scene.CreateObject("Hair");
        for (int i = 0; i < StrandCount; i++)
        {
            // Measured from straight up, in radians: 1.25 is about 72 degrees to either side.
            float angle = rnd.Range(-1.25f, 1.25f);
            // Stays 0.96 short of each end of the body: with a length of 14 that is -6.04 to 6.04
            // around the centre.
            float z = rnd.Range(-BodyLength * 0.5f + BodyRadius * 0.6f, BodyLength * 0.5f - BodyRadius * 0.6f);
            var normal = new Vector3(MathF.Sin(angle), MathF.Cos(angle), 0f);
            float length = rnd.Range(0.12f, 0.24f);
            // The right-hand factor applies first: a sideways sway about Z, then a tip about X
            // that bends the strand towards +Z. The widest angle plus sway is 1.55, just under a
            // quarter turn, so no strand points below the horizontal.
            var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, rnd.Range(0.1f, 0.4f)) *
                       Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rnd.Range(-0.3f, 0.3f));
            var up = Vector3.Transform(normal, lean);
            var strand = scene.CreateObject("Strand", strands.Transform);
            // The position is the strand's middle, so it moves out by half its length along its
            // own direction to leave the foot on the skin. A strand of 0.2 has its middle 0.1 from
            // the surface.
            strand.Transform.Position = BodyCentre + normal * BodyRadius + up * (length * 0.5f) + new Vector3(0f, 0f, z);
            strand.Transform.Rotation = MathEx.FromToRotation(Vector3.UnitY, up);
            // The shared mesh is 2 high and 1 across, so half the length as Y scale gives the full
            // length, and 0.022 is the thickness.
            strand.Transform.LocalScale = new Vector3(0.022f, length * 0.5f, 0.022f);
            var r = strand.AddComponent<MeshRenderer>();
            r.mesh = strandMesh;
            r.material = hair;
            float shade = rnd.Range(0.75f, 1.3f);
            // Green gets a factor of its own, which shifts the hue a little as well as the
            // brightness.
            r.color = new Color(shade, shade * rnd.Range(0.92f, 1.05f), shade, 1f);
        }

        // A pimple halfway through swelling: a blend shape that pushes the top of a red bump outwards.
        var pimple = scene.CreateObject("Pimple");
        // With these offsets the middle lies about 1.59 from the body's axis, just under the
        // radius of 1.6, so roughly the upper half of the bump shows.
        pimple.Transform.Position = BodyCentre + new Vector3(-0.55f, BodyRadius * 0.93f, 0.4f);
        pimple.Transform.Rotation = MathEx.FromToRotation(Vector3.UnitY, new Vector3(-0.35f, 1f, 0f));
        pimple.Transform.LocalScale = new Vector3(0.55f, 0.32f, 0.55f);
        var bump = Primitives.CreateSphere(0.5f, 32, 16);
        var swell = new Vector3[bump.VertexCount];
        // One offset per vertex, in the mesh's own order. It grows with height: the top at y = 0.5
        // moves by 0.5 * 0.5 * 1.6 = 0.4, while everything at or below the middle stays put and
        // keeps the base in the skin.
        for (int i = 0; i < swell.Length; i++) swell[i] = bump.Vertices[i] * MathF.Max(0f, bump.Vertices[i].Y) * 1.6f;
        bump.AddBlendShape("swollen", swell);
        var smr = pimple.AddComponent<SkinnedMeshRenderer>();
        smr.mesh = bump;
        smr.material = new Material(Color.FromHex("#E0525A")) { name = "pimple", specular = 0.6f, rim = 0.4f };
        smr.SetBlendShapeWeight(0, 60f);

        var fx = scene.CreateObject("Confetti");
        fx.Transform.Position = BodyCentre + new Vector3(0.4f, 3.1f, 2.2f);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.looping = true;
        ps.duration = 1.2f;
        ps.burstCount = 70;
        ps.startLifetime = 1.6f;
        ps.startLifetimeRandom = 0.3f;
        ps.startSpeed = 4.5f;
        ps.startSpeedRandom = 1.5f;
        ps.startSize = 0.13f;
        ps.startSizeRandom = 0.04f;
        ps.gravityModifier = 0.45f;
        ps.drag = 0.9f;
        ps.sizeOverLifeEnd = 0.35f;
        ps.shape = ParticleShape.Sphere;
        ps.shapeRadius = 0.2f;
        // Particles live about 1.6 s and a loop lasts 1.2 s, so one burst of 70 overlaps the next;
        // the limit leaves ample room for both.
        ps.maxParticles = 400;
        ps.palette = new[] { Color.FromHex("#FF6B8B"), Color.FromHex("#FFD166"), Color.FromHex("#4ECDC4"), Color.FromHex("#7B8CFF"), Color.FromHex("#FFFFFF") };

        BuildCanvas(scene);
    }

    /// <summary>The header label, a progress slider and a button over the 3D view.</summary>
    private static void BuildCanvas(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();

        var header = Element(scene, canvas, "Header", new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(800f, 200f));
        var label = header.AddComponent<Label>();
        label.text = "LEVEL 1";
        label.fontSize = 140f;
        label.bold = true;
        label.color = HeaderInk;

        var bar = Element(scene, canvas, "Progress", new Vector2(0.5f, 1f), new Vector2(0f, -360f), new Vector2(700f, 56f));
        var track = bar.AddComponent<Image>();
        track.sprite = Sprite.Rounded;
        // Half the bar's height of 56, which makes the ends round; the fill uses the same radius
        // to match, and the button below has 85 for its height of 170.
        track.cornerRadius = 28f;
        track.color = Color.FromHex("#FFFFFFB0");
        var fill = Element(scene, bar, "Fill", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(700f, 56f));
        var fillRect = fill.GetComponent<RectTransform>()!;
        // Replaces the point anchor and size given to Element: anchors at opposite corners with no
        // extra size make the fill span its parent, whatever size the bar has.
        fillRect.anchorMin = Vector2.Zero;
        fillRect.anchorMax = Vector2.One;
        fillRect.sizeDelta = Vector2.Zero;
        var fillImage = fill.AddComponent<Image>();
        fillImage.sprite = Sprite.Rounded;
        fillImage.cornerRadius = 28f;
        fillImage.color = Color.FromHex("#FF6B8B");
        var slider = bar.AddComponent<Slider>();
        slider.fillRect = fillRect;
        slider.value = 0.6f;

        var button = Element(scene, canvas, "Play", new Vector2(0.5f, 0f), new Vector2(0f, 260f), new Vector2(560f, 170f));
        var face = button.AddComponent<Image>();
        face.sprite = Sprite.Rounded;
        face.cornerRadius = 85f;
        face.color = Color.FromHex("#4ECDC4");
        face.shadowColor = Color.FromHex("#00000040");
        button.AddComponent<Button>();
        var caption = Element(scene, button, "Caption", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 170f));
        var text = caption.AddComponent<Label>();
        text.text = "PLAY";
        text.fontSize = 96f;
        text.bold = true;
        text.color = Color.White;
    }

    public static readonly Color HeaderInk = Color.FromHex("#1F2A44");

    private static SceneObject Element(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = scene.CreateObject(name, parent.Transform);
        var rt = o.AddComponent<RectTransform>();
        // Equal anchors pin the element to one point of its parent, so sizeDelta is its full size
        // rather than an amount added to a stretched area. Position is counted from that point,
        // which is why elements at the top use negative y.
        rt.anchorMin = rt.anchorMax = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return o;
    }
}
