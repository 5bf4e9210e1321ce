using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Razor;

/// <summary>
/// A small razor level in code: a flat slab of skin on the "Body" layer with its top at y = 0, a straight path
/// along +z, the rider (follower, hold-until-start, steering), the razor with its parts, a game manager and a camera rig.
/// </summary>
internal sealed class RazorRig : IDisposable
{
    public readonly GameHost Game;
    public GameManager Manager = null!;
    public SplineFollower Follower = null!;
    public SceneObject Razor = null!;
    public Health Health = null!;
    public ShaverBehaviour Shaver = null!;
    public ShaverRelativePositioner Positioner = null!;
    public SocketFollowCamera Camera = null!;
    public Transform Steer = null!;

    public RazorRig(float speed = 2f, float length = 20f, Action<Scene, RazorRig>? extra = null, float frameTime = 1f / 60f)
    {
        Game = new GameHost();
        Game.Host.FrameTime = frameTime;
        Game.Load("rig", s =>
        {
            Manager = s.CreateObject("manager").AddComponent<GameManager>();

            var skin = s.CreateObject("skin");
            skin.Layer = Layers.Body;
            skin.Transform.Position = new Vector3(0f, -0.5f, length * 0.5f);
            skin.AddComponent<BoxCollider>().size = new Vector3(6f, 1f, length + 4f);

            var path = s.CreateObject("path").AddComponent<SplinePath>();
            path.points = new[] { new Vector3(0f, 0.1f, 0f), new Vector3(0f, 0.1f, length) };

            var rider = s.CreateObject("rider");
            Follower = rider.AddComponent<SplineFollower>();
            Follower.path = path;
            Follower.followSpeed = speed;
            rider.AddComponent<FollowOnStart>();
            Steer = s.CreateObject("steer", rider.Transform).Transform;
            var mover = rider.AddComponent<ShaverMover>();
            mover.shaver = Steer;

            Razor = s.CreateObject("razor", Steer);
            Razor.Tag = "Player";
            var box = Razor.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.center = new Vector3(0f, -0.05f, 0f);
            box.size = new Vector3(0.4f, 0.14f, 0.16f);
            Razor.AddComponent<Rigidbody>().isKinematic = true;
            Health = Razor.AddComponent<Health>();
            Shaver = Razor.AddComponent<ShaverBehaviour>();
            Positioner = Razor.AddComponent<ShaverRelativePositioner>();
            var top = s.CreateObject("top", Razor.Transform);
            top.Transform.LocalPosition = new Vector3(0f, 0.12f, 0f);
            Positioner.shaverTop = top.Transform;

            var socket = s.CreateObject("socket", rider.Transform);
            socket.Transform.LocalPosition = new Vector3(0f, 1f, -1.2f);
            Camera = s.CreateObject("camera").AddComponent<SocketFollowCamera>();
            Camera.socket = socket.Transform;
            Camera.followPosition = Camera.followRotation = true;
            extra?.Invoke(s, this);
        });
        Game.Step();
    }

    public void Start() => Manager.LevelInGame();

    /// <summary>A strand standing on the skin at <paramref name="z"/> along the path, as a hair field plants it.</summary>
    public static SceneObject Strand(Scene s, Vector3 at)
    {
        var h = s.CreateObject("hair");
        h.Tag = "Hair";
        h.Transform.Position = at;
        h.Transform.LocalScale = new Vector3(0.01f, 0.1f, 0.01f);
        h.AddComponent<Rigidbody>().isKinematic = true;
        var c = h.AddComponent<CapsuleCollider>();
        c.isTrigger = true;
        c.radius = 1.5f;
        c.height = 0.7f;
        c.center = new Vector3(0f, 0.62f, 0f);
        return h;
    }

    public void Dispose() => Game.Dispose();
}
