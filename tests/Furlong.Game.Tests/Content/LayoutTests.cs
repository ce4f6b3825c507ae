/*
 * Checks where the race and training pieces are placed: the start grid, the hurdles, the
 * opponents' lanes, and the training field's loops and jumps. Race placements are compared as
 * distance along the lap and lateral offset from the centre line, which Track converts to and from
 * world points. Tests that cast rays first build the pieces into a new GameEngine and step it
 * once, because that step files the static colliders the rays look for. The tests share nothing
 * but the Track layout, so their order does not matter.
 */
namespace Furlong.Game.Tests.Content;

public class LayoutTests
{
    private static readonly TrackLayout Track = TrackLayout.Standard;

    [Fact]
    public void The_grid_has_four_rows_two_abreast_one_marker_apart_behind_the_line()
    {
        var slots = StartGrid.Slots(Track);
        Assert.Equal(Enumerable.Range(0, 8), slots.Select(s => s.Horse));
        // Horse numbers by row, inside horse first; horse 0 is the player. Indexing slots by horse
        // number below works because the check above has shown that slot i holds horse i.
        int[][] rows = { new[] { 1, 2 }, new[] { 3, 4 }, new[] { 0, 5 }, new[] { 6, 7 } };
        for (int row = 0; row < 4; row++)
        {
            foreach (int horse in rows[row])
            {
                var slot = slots[horse];
                Assert.Equal(row, slot.Row);
                // Behind the start line by half a marker plus one marker per row.
                Assert.Equal(Track.LapLength - (row + 0.5f) * TrackLayout.MarkerSpacing, slot.Distance, 0.01f);
                Assert.True(Track.IsOnTrack(slot.Position));
                Assert.Equal(0f, slot.Yaw, 0.01f);
            }
            // Lateral grows from the inside rail outwards, so the first horse of a pair must have
            // the smaller value.
            Assert.True(slots[rows[row][0]].Lateral < slots[rows[row][1]].Lateral);
        }
        Assert.True(slots[0].Lateral < 0, "the player starts on the inside of its row");
        Assert.Equal(100, Track.MarkerCount);
        // Checkpoints quarter the lap: at 1000 units they fall every 250, the first on the start
        // line itself.
        Assert.Equal(new[] { 0f, 250f, 500f, 750f }, Track.CheckpointDistances());
    }

    [Fact]
    public void Hurdles_stand_clear_of_the_start_and_the_grid_and_an_opponent_sees_them_from_the_ground()
    {
        var distances = HurdleLayout.For(Track);
        Assert.InRange(distances.Length, 6, 8);
        // The spacing check compares neighbours, so it works on a sorted copy and asks nothing of
        // the order in which For returns the hurdles.
        var sorted = distances.OrderBy(d => d).ToArray();
        Assert.True(sorted[0] >= HurdleLayout.ClearAfterStart);
        Assert.True(sorted[^1] < Track.LapLength - 50f, "a hurdle on the grid");
        for (int i = 1; i < sorted.Length; i++) Assert.True(sorted[i] - sorted[i - 1] >= 50f, "hurdles too close for a horse to land between");

        var engine = new GameEngine();
        ObstacleBuilder.AcrossTrack(engine, Track, distances);
        engine.Step(0.02f);
        // The ray starts 15 units short of the hurdle and is 20 long, so it ends 5 past it.
        // Laterals of -9, 0 and 9 show that the collider spans both sides as well as the middle,
        // and a ray at ground height hits it only if it reaches down to the turf.
        foreach (float d in distances)
            foreach (float lateral in new[] { -9f, 0f, 9f })
            {
                // The opponents cast their look-ahead ray from the horse's feet.
                var from = Track.PointAt(d - 15f, lateral);
                Assert.True(engine.Physics.Raycast(from, Track.ForwardAt(d - 15f), 20f, out var hit), $"no hurdle seen before {d} at {lateral}");
                Assert.Equal("obstacle", hit.Object.Tag);
                var box = hit.Collider as BoxCollider;
                Assert.True(box!.Bounds.Max.Y >= ObstacleBuilder.HurdleHeight - 0.01f);
                // With BlocksMovers off the box is seen by rays yet can be ridden through, unlike
                // the rail colliders.
                Assert.False(box.BlocksMovers, "a hurdle must not stop a horse");
            }
    }

    [Fact]
    public void Opponent_lanes_stay_on_the_track_between_their_waypoints()
    {
        // Opponents are horses 1 to 7, since 0 is the player. Seven distinct laterals mean that no
        // two share a line.
        var laterals = Enumerable.Range(1, 7).Select(OpponentLanes.LateralOf).ToArray();
        Assert.Equal(7, laterals.Distinct().Count());
        for (int horse = 1; horse <= 7; horse++)
        {
            var points = OpponentLanes.ForRace(Track, horse);
            for (int i = 0; i < points.Length; i++)
            {
                var a = points[i];
                // The modulo joins the last waypoint to the first, so the stretch across the start
                // line is checked too.
                var b = points[(i + 1) % points.Length];
                // Along the straight line between two waypoints a horse keeps clear of both rails.
                for (float t = 0; t <= 1; t += 0.1f)
                    Assert.True(MathF.Abs(Track.DistanceOf(Vector3.Lerp(a, b, t)).Lateral) < Track.Width * 0.5f - 1f, $"horse {horse} leaves its lane near waypoint {i}");
                float d = Track.DistanceOf(a).Distance;
                Assert.False(d > Track.LapLength - OpponentLanes.GridClearance + 1f, $"horse {horse} has a waypoint on the grid");
            }
        }
        Assert.Equal(50, OpponentLanes.Waypoints(Track, 3f, 50).Length);
    }

    [Fact]
    public void The_training_field_keeps_loops_clear_of_the_jumps_and_its_posts_are_seen()
    {
        var field = TrainingField.Standard;
        var engine = new GameEngine();
        var root = TrainingFieldBuilder.Build(engine, field);
        var posts = TrainingFieldBuilder.BuildWaypointPosts(engine, field.Loops[0], "loop0", root);
        engine.Step(0.02f);
        Assert.Equal(field.Obstacles.Count, root.FindChild("obstacles")!.Transform.ChildCount);
        Assert.All(root.FindChild("obstacles")!.Transform.Children, t => Assert.Equal("obstacle", t.Object.Tag));
        Assert.NotNull(root.FindChild("fence/fence_colliders"));

        foreach (var loop in field.Loops)
            for (int i = 0; i < loop.Length; i++)
            {
                // Loops are closed, so the last post pairs with the first. Each leg is sampled in
                // tenths and must keep more than 20 units from a jump's edge: a jump 8 wide needs
                // more than 24 from its centre.
                var a = loop[i];
                var b = loop[(i + 1) % loop.Length];
                foreach (var spot in field.Obstacles)
                    for (float t = 0; t <= 1; t += 0.1f)
                        Assert.True(Vector3.Distance(Vector3.Lerp(a, b, t), spot.Position) > 20f + spot.Width * 0.5f, "a loop runs over a jump");
                Assert.True(Vector3.Distance(a, b) >= TrainingField.MinPostSpacing, "posts too close for a fast horse to keep up with");
                Assert.True(MathF.Abs(a.X) < field.HalfSize - 15f && MathF.Abs(a.Z) < field.HalfSize - 15f, "a loop runs by the fence");
            }
        // A roaming horse 10 units short of its next post sees it with its ground-level ray.
        var from = field.Loops[0][2];
        var to = field.Loops[0][3];
        var dir = Vector3.Normalize(to - from);
        // The ray is 18 long and so reaches 8 past the post. The name it must hit is the prefix
        // given to BuildWaypointPosts plus the post's index counted from 0, so nothing else may
        // stand in between.
        Assert.True(engine.Physics.Raycast(to - dir * 10f, dir, 18f, out var hit));
        Assert.Equal("loop0_3", hit.Object.Name);
        Assert.Equal(field.Loops[0].Length, posts.Transform.ChildCount);
    }
}
