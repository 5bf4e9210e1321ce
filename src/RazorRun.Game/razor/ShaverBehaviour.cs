using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Knocks off every hair strand the razor touches: the strand turns into a free body that jumps up and away, spinning.</summary>
public class ShaverBehaviour : Component, IRunReport
{
    public float shavedJumpVelocity = 0.5f;

    /// <summary>Strands knocked off by this razor, for the run report.</summary>
    internal int ShavedCount;

    /// <summary>Raised for each strand knocked off, once it flies (the hair field that planted it keeps count of its strands in the air).</summary>
    public static event Action<SceneObject>? StrandShaved;

    protected override void OnTriggerEnter(Collider other)
    {
        var strand = other.Object;
        if (!strand.CompareTag("Hair")) return;
        var body = strand.GetComponent<Rigidbody>();
        if (body == null) return;

        Essentials.Vibrate(HapticTypes.Selection);
        // Strands fall by the dozen in a frame: one snip per short while sounds like shaving, not a buzz.
        SoundModule.PlayLimited(GameSound.StrandCut, 0.06f, 0.7f);
        body.isKinematic = false;
        var f = Transform.Forward;
        var r = Transform.Right;
        // The vertical part is replaced, not raised: the jump is mostly upwards, leaning the way the razor faces.
        var d = Vector3.Normalize(new Vector3(f.X, 10f, f.Z));
        body.AddForce(shavedJumpVelocity * d - 0.4f * shavedJumpVelocity * r, ForceMode.VelocityChange);
        body.AddTorque(10f * r, ForceMode.VelocityChange);
        strand.Tag = "Untagged";
        strand.Layer = LevelPhysics.ShavedHairLayer;
        var collider = strand.GetComponent<Collider>();
        if (collider != null) collider.isTrigger = false;
        ShavedCount++;
        StrandShaved?.Invoke(strand);
    }

    public void Fill(IDictionary<string, object> outcome) => RunReports.Add(outcome, "hairShaved", ShavedCount);
}
