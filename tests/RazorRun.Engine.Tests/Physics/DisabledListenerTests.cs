using System.Numerics;

namespace RazorRun.Engine.Tests.Physics;

/// <summary>A switched-off component is not told about trigger meetings; the meetings themselves go on being tracked.</summary>
public class DisabledListenerTests
{
    [Fact]
    public void A_disabled_listener_hears_nothing_and_hears_the_next_meeting_once_enabled_again()
    {
        using var host = PhysicsFixture.Host();
        var razor = PhysicsFixture.Sphere(host.Scene, "Razor", new Vector3(-3, 0, 0), 0.3f, trigger: true);
        razor.AddComponent<Rigidbody>().isKinematic = true;
        var razorLog = razor.AddComponent<ContactLog>();
        var strand = PhysicsFixture.Sphere(host.Scene, "Strand", Vector3.Zero, 0.1f, trigger: true);
        strand.AddComponent<Rigidbody>().isKinematic = true;
        var strandLog = strand.AddComponent<ContactLog>();
        host.Step(2);

        void Meet()
        {
            razor.Transform.Position = Vector3.Zero;
            host.Step(2);
        }
        void Part()
        {
            razor.Transform.Position = new Vector3(3, 0, 0);
            host.Step(2);
        }

        razorLog.Enabled = false;
        Meet();
        Part();
        Assert.Empty(razorLog.Lines);

        razorLog.Enabled = true;
        Meet();
        Assert.Equal(["Enter:Strand"], razorLog.Lines);
        // The other side, enabled throughout, heard every meeting.
        Assert.Equal(["Enter:Razor", "Exit:Razor", "Enter:Razor"], strandLog.Lines);

        // Switched off in the middle of a meeting: the parting goes unheard.
        razorLog.Enabled = false;
        Part();
        Assert.Equal(["Enter:Strand"], razorLog.Lines);
    }
}
