using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace RazorRun.Engine.Tests.Physics;

public class ShapeGridTests
{
    private struct Found : ShapeGrid.IVisit
    {
        public List<RigidBodyShape> Shapes;
        public void Visit(RigidBodyShape shape) => Shapes.Add(shape);
    }

    private static List<RigidBodyShape> Query(ShapeGrid grid, JBoundingBox box)
    {
        var found = new Found { Shapes = new() };
        grid.Query(box, ref found);
        return found.Shapes;
    }

    private static JBoundingBox Box(JVector centre, float half) => new(centre - new JVector(half), centre + new JVector(half));

    // Shapes of every size (specks, shapes of a cell, shapes many cells wide) added and taken out at random, some of
    // them far out where cells share the outermost coordinates: every query finds exactly the shapes a look at each
    // would find.
    [Theory]
    [InlineData(0.25f, 1)]
    [InlineData(0.25f, 2)]
    [InlineData(0.01f, 3)]
    [InlineData(4f, 4)]
    public void A_query_finds_exactly_the_shapes_whose_boxes_meet_its_box(float cell, int seed)
    {
        using var world = new World();
        var rng = new Random(seed);
        var grid = new ShapeGrid();
        grid.Clear(cell);
        var filed = new Dictionary<RigidBodyShape, int>();
        var boxes = new Dictionary<RigidBodyShape, JBoundingBox>();
        JVector Anywhere() => rng.Next(10) == 0
            ? new JVector(rng.NextSingle() * 2e6f - 1e6f, rng.NextSingle() * 2e6f - 1e6f, 0f)
            : new JVector(rng.NextSingle() * 6f - 3f, rng.NextSingle() * 2f, rng.NextSingle() * 6f - 3f);
        for (int round = 0; round < 1500; round++)
        {
            if (filed.Count > 0 && rng.Next(3) == 0)
            {
                var gone = filed.Keys.ElementAt(rng.Next(filed.Count));
                grid.Remove(filed[gone]);
                filed.Remove(gone);
            }
            else
            {
                float half = rng.Next(5) switch { 0 => 0f, 1 => cell * 2f, 2 => cell * 0.5f, _ => rng.NextSingle() * cell * 0.5f };
                var body = world.CreateRigidBody();
                body.Position = Anywhere();
                var shape = new SphereShape(Math.Max(half, 1e-4f));
                body.AddShape(shape);
                filed[shape] = grid.Add(shape, -1);
                boxes[shape] = shape.WorldBoundingBox;
            }
            if (round % 10 != 0) continue;
            var q = Box(Anywhere(), rng.Next(8) == 0 ? 50f : rng.NextSingle() * 0.6f);
            var expected = filed.Keys.Where(s => !JBoundingBox.Disjoint(boxes[s], q)).OrderBy(s => s.ShapeId).ToList();
            var actual = Query(grid, q).OrderBy(s => s.ShapeId).ToList();
            Assert.Equal(expected, actual);
        }
        Assert.Equal(filed.Count, grid.Count);
    }

    [Fact]
    public void A_box_that_is_not_a_box_finds_nothing_and_breaks_nothing()
    {
        using var world = new World();
        var grid = new ShapeGrid();
        grid.Clear(0.25f);
        var body = world.CreateRigidBody();
        var shape = new SphereShape(0.1f);
        body.AddShape(shape);
        grid.Add(shape, -1);
        var nan = new JBoundingBox(new JVector(float.NaN), new JVector(float.NaN));
        Assert.Empty(Query(grid, nan));
        Assert.Empty(Query(grid, new JBoundingBox(new JVector(1f), new JVector(-1f))));
        Assert.Single(Query(grid, new JBoundingBox(new JVector(float.NegativeInfinity), new JVector(float.PositiveInfinity))));
    }
}
