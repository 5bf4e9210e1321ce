using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>
/// A stand-in rider for simple levels: once the level runs it moves along +z towards the "Finish" point, steered
/// sideways by the drag input, and wins the level when it gets there.
/// </summary>
public sealed class MoveToFinish : Component
{
    public Transform? finish;
    public float speed = 4f;
    /// <summary>World units of sideways motion per unit of the drag input's movement.</summary>
    public float steering = 0.01f;
    public float halfWidth = 2f;
    /// <summary>The part that steering moves sideways (the rider itself when empty), so a camera on the rider follows only the ride.</summary>
    public Transform? steered;

    protected override void Start()
    {
        if (finish == null) finish = Scene.FindWithTag("Finish")?.Transform;
        if (finish == null) Log.Error($"[MOVE TO FINISH] finish is not set and no object is tagged \"Finish\".");
        InputHandler.OnMove += Steer;
    }

    protected override void OnDestroy() => InputHandler.OnMove -= Steer;

    private bool Running
    {
        get
        {
            var gm = GameManager.instance;
            return gm != null && !gm.IsDestroyed && gm.gameState == GameState.INGAME;
        }
    }

    private void Steer(Vector2 movement)
    {
        if (!Running) return;
        if (steered != null)
        {
            var local = steered.LocalPosition;
            local.X = Math.Clamp(local.X + movement.X * steering, -halfWidth, halfWidth);
            steered.LocalPosition = local;
            return;
        }
        var p = Transform.Position;
        float centre = finish?.Position.X ?? 0f;
        p.X = Math.Clamp(p.X + movement.X * steering, centre - halfWidth, centre + halfWidth);
        Transform.Position = p;
    }

    protected override void Update()
    {
        if (finish == null || !Running) return;
        var p = Transform.Position;
        float goal = finish.Position.Z;
        p.Z = MathF.Min(goal, p.Z + speed * Time.DeltaTime);
        Transform.Position = p;
        if (p.Z >= goal) GameManager.instance!.Win();
    }
}
