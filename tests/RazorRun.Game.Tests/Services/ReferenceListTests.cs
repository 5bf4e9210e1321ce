/*
 * Tests ReferenceList, a registry that files components under groups and remembers for each
 * identifier which groups it has joined. A caller first draws an identifier with InitiateComponent
 * and then passes it along with the component when adding, removing or cleaning up. The group
 * lists and the memberships are separate records, and several tests show where the two differ.
 * Unknown keys are logged as errors and answered with null or Group.NULL rather than an exception.
 * The instance and the identifier counter are static, so they outlast a scene.
 */
using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Services;

public class ReferenceListTests
{
    /// <summary>
    /// Resets the static state before every test case; without it the identifiers would depend on
    /// which tests ran earlier, and a leftover instance could get the new registry refused.
    /// </summary>
    public ReferenceListTests()
    {
        ReferenceList.instance = null;
        ReferenceList.Counter = 0;
    }

    /// <summary>
    /// An empty component: the registry tests need just something to register that has a position.
    /// </summary>
    private sealed class Member : Component { }

    private static (HeadlessHost Host, ReferenceList Registry) Build()
    {
        var host = new HeadlessHost();
        ReferenceList registry = null!;
        host.LoadScene("registry", s => registry = s.CreateObject("Registry").AddComponent<ReferenceList>());
        return (host, registry);
    }

    private static Member MemberAt(HeadlessHost host, Vector3 at)
    {
        var o = host.Scene.CreateObject("Member");
        o.Transform.Position = at;
        return o.AddComponent<Member>();
    }

    /// <summary>
    /// The counter is raised first and then padded with zeros: 41 becomes 42 and reads "000042".
    /// Six digits are a minimum, so 1000000 is written in full and not cut.
    /// </summary>
    [Theory]
    [InlineData(0, "000001")]
    [InlineData(41, "000042")]
    [InlineData(999_999, "1000000")]
    public void Identifiers_count_up_with_at_least_six_digits(int last, string expected)
    {
        var (host, registry) = Build();
        using var _ = host;
        ReferenceList.Counter = last;
        Assert.Equal(expected, registry.InitiateComponent());
    }

    [Fact]
    public void Identifiers_keep_counting_in_the_next_scene_registry()
    {
        var (host, registry) = Build();
        using var _ = host;
        Assert.Equal("000001", registry.InitiateComponent());
        ReferenceList next = null!;
        host.LoadScene("registry 2", s => next = s.CreateObject("Registry").AddComponent<ReferenceList>());
        // The new registry can take the instance because the old one gave it up with its scene;
        // the counter carries on, so identifiers from the two scenes do not collide.
        Assert.Same(next, ReferenceList.instance);
        Assert.Equal("000002", next.InitiateComponent());
    }

    [Fact]
    public void A_member_added_twice_stands_twice_in_the_group_and_once_in_its_memberships()
    {
        var (host, registry) = Build();
        using var _ = host;
        var m = MemberAt(host, Vector3.Zero);
        string id = registry.InitiateComponent();
        registry.AddReference(Group.PLAYER, id, m);
        registry.AddReference(Group.PLAYER, id, m);
        Assert.Equal(2, registry.GetList<Member>(Group.PLAYER)!.Count);
        Assert.Equal(new[] { Group.PLAYER }, registry.GetMembershipList(id));
        Assert.Equal(Group.PLAYER, registry.GetMembership(id));

        // One removal takes out a single list entry but the whole membership, so the component
        // still stands in the group although its identifier no longer lists it.
        registry.RemoveReference(Group.PLAYER, id, m);
        Assert.Single(registry.GetList<Member>(Group.PLAYER)!);
        Assert.Empty(registry.GetMembershipList(id)!);
        Assert.Equal(0, host.Runtime.Log.ErrorCount);
    }

    [Fact]
    public void Clean_up_empties_the_memberships_but_keeps_the_identifier()
    {
        var (host, registry) = Build();
        using var _ = host;
        var a = MemberAt(host, Vector3.Zero);
        var b = MemberAt(host, Vector3.One);
        string ida = registry.InitiateComponent(), idb = registry.InitiateComponent();
        registry.AddReference(Group.PLAYER, ida, a);
        registry.AddReference(Group.PLAYER, idb, b);

        registry.CleanUp(ida, a);
        Assert.Equal(new[] { b }, registry.GetList<Member>(Group.PLAYER));
        // An empty list, not null: the identifier is still known and could join a group again.
        Assert.Empty(registry.GetMembershipList(ida)!);
        Assert.Equal(0, host.Runtime.Log.ErrorCount);

        // An unknown identifier has no memberships to go through, so the component passed with it
        // stays in its group.
        registry.CleanUp("999999", b);
        Assert.True(host.LogSink.Contains(": Could not return list: Key with uniqueID 999999 does not exist", LogLevel.Error));
        Assert.Single(registry.GetList<Member>(Group.PLAYER)!);
    }

    [Fact]
    public void The_sphere_keeps_members_on_its_surface_in_registration_order()
    {
        var (host, registry) = Build();
        using var _ = host;
        // Distances from the origin are 3.01, 3 and about 1.73, so a radius of 3 leaves out the
        // first and includes the one exactly on the surface.
        var far = MemberAt(host, new Vector3(3.01f, 0, 0));
        var onSurface = MemberAt(host, new Vector3(0, 0, -3));
        var inside = MemberAt(host, new Vector3(1, 1, 1));
        string id = registry.InitiateComponent();
        foreach (var m in new[] { far, onSurface, inside }) registry.AddReference(Group.PLAYER, id, m);

        Assert.Equal(new[] { onSurface, inside }, registry.GetListInSphere<Member>(Group.PLAYER, Vector3.Zero, 3f));
        // The search returns its own selection; the group list must still hold the three members.
        Assert.Equal(new[] { far, onSurface, inside }, registry.GetList<Member>(Group.PLAYER));
    }

    [Fact]
    public void Unknown_groups_and_identifiers_are_reported_and_change_nothing_but_the_group_list()
    {
        var (host, registry) = Build();
        using var _ = host;
        var m = MemberAt(host, Vector3.Zero);
        string id = registry.InitiateComponent();

        registry.AddReference(Group.NULL, id, m);
        registry.RemoveReference(Group.NULL, id, m);
        Assert.Null(registry.GetList<Member>(Group.NULL));
        Assert.Null(registry.GetListInSphere<Member>(Group.NULL, Vector3.Zero, 1f));
        Assert.Empty(registry.GetMembershipList(id)!);

        // The component is added to the group although its identifier is unknown, so a failed
        // membership does not undo the list entry.
        registry.AddReference(Group.PLAYER, "unknown", m); // the member still joins the group list
        Assert.Single(registry.GetList<Member>(Group.PLAYER)!);
        // Group.NULL doubles as the answer for "no membership found".
        Assert.Equal(Group.NULL, registry.GetMembership("unknown"));

        var errors = host.LogSink.Messages(LogLevel.Error).ToList();
        // Matches the beginning and end of the line and leaves the text between them open.
        Assert.Contains(errors, e => e.StartsWith("[REFERENCE LIST] ", StringComparison.Ordinal) && e.EndsWith(": Could not add: Key with group NULL does not exist", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("[REFERENCE LIST] ", StringComparison.Ordinal) && e.EndsWith(": Could not remove: Key with group NULL does not exist", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("[REFERENCE LIST] ", StringComparison.Ordinal) && e.EndsWith(": Could not return list: Key with group NULL does not exist", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("[REFERENCE LIST] ", StringComparison.Ordinal) && e.EndsWith(": Could not return membership: Key with uniqueID unknown does not exist", StringComparison.Ordinal));
        // Two lookups of the missing group give the same line: written once, counted twice.
        Assert.Equal(5, errors.Count);
        // Six calls fail: add, remove, two lookups of the missing group, then add and membership
        // query with the unknown identifier. The two lookups share one line, which leaves five.
        Assert.Equal(6, host.Runtime.Log.ErrorCount);
    }

    [Fact]
    public void A_second_registry_while_the_first_lives_is_refused_and_rejects_every_group()
    {
        var (host, first) = Build();
        using var _ = host;
        var second = host.Scene.CreateObject("Second").AddComponent<ReferenceList>();
        Assert.Same(first, ReferenceList.instance);
        Assert.True(host.LogSink.Contains(": ReferenceList instance already exists", LogLevel.Error));

        // The refused registry still hands out identifiers but has no groups, so the add has no
        // effect and the lookup gives null.
        string id = second.InitiateComponent();
        second.AddReference(Group.PLAYER, id, second);
        Assert.Null(second.GetList<ReferenceList>(Group.PLAYER));

        // Destroying the first registry frees the instance at once; no frame is stepped before the
        // third one claims it.
        host.Scene.Destroy(first.Object);
        var third = host.Scene.CreateObject("Third").AddComponent<ReferenceList>();
        Assert.Same(third, ReferenceList.instance);
    }

    [Fact]
    public void The_sample_walks_through_join_list_leave_and_rejoin()
    {
        using var host = new HeadlessHost();
        host.LoadScene("sample", s =>
        {
            s.CreateObject("Registry").AddComponent<ReferenceList>();
            s.CreateObject("Sample").AddComponent<ReferenceExample>();
        });
        host.Step();
        var info = host.LogSink.Messages(LogLevel.Info).ToList();
        // Compares the complete list of info lines in order, so an extra line fails the test too.
        // The identifier is 000001 because the constructor has set the counter back to 0.
        Assert.Equal(new[]
        {
            "The component with ID: 000001 is a member of: PLAYER",
            "PLAYER has 1 members",
            "PLAYER has 0 members",
            "I can do that",
            "I can do that",
        }, info);
    }
}
