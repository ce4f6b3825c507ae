/*
 * Checks the geometry that TrackBuilder and MeshBuilder produce: the track has its named parts in
 * a modest number of meshes, rail colliders enclose the running surface, triangles face outward
 * and large meshes are split. The track tests build into a new engine and inspect it through
 * object paths or ray casts. The mesh tests use MeshBuilder alone and read its vertex and index
 * arrays.
 */
namespace Furlong.Game.Tests.Content;

public class TrackBuilderTests
{
    private static readonly TrackLayout Track = TrackLayout.Standard;

    [Fact]
    public void The_track_is_a_few_meshes_and_every_part_is_there()
    {
        var engine = new GameEngine();
        var root = TrackBuilder.Build(engine, Track);
        foreach (var part in new[] { "ground", "surface", "infield", "rails", "rails/rail_colliders", "start_line", "start_line/gantry", "grandstands", "crowd", "scenery" })
            Assert.True(root.FindChild(part) is not null, $"missing {part}");
        Assert.InRange(engine.MeshRenderers.Count, 8, 16);
        foreach (var r in engine.MeshRenderers)
            Assert.InRange(r.Mesh!.Positions.Length, 3, MeshBuilder.MaxVerticesPerMesh);
        // Rails: straights in one piece, curves in short chords; all static solids that block movers.
        var rails = root.FindChild("rails/rail_colliders")!;
        Assert.InRange(rails.Transform.ChildCount, 150, 260);
        foreach (var child in rails.Transform.Children)
        {
            var box = child.Object.GetComponent<BoxCollider>()!;
            Assert.True(box.BlocksMovers && box.IsStatic && !box.IsTrigger);
        }
    }

    /// <summary>
    /// One distance on each straight and one on each curve, so both long rail pieces and short
    /// chords are tested.
    /// </summary>
    [Theory]
    [InlineData(40f)]
    [InlineData(318f)]
    [InlineData(600f)]
    [InlineData(850f)]
    public void Rails_enclose_the_running_surface(float distance)
    {
        var engine = new GameEngine();
        TrackBuilder.Build(engine, Track, TrackBuildOptions.Bare);
        engine.Step(0.02f); // files the static colliders
        var from = Track.PointAt(distance) + new Vector3(0, 0.5f, 0);
        var right = Track.RightAt(distance);
        Assert.True(engine.Physics.Raycast(from, right, 30f, out var outside));
        Assert.True(engine.Physics.Raycast(from, -right, 30f, out var inside));
        float half = Track.Width * 0.5f;
        // The hit may come 0.2 nearer or 0.6 farther than half the width, because chords do not
        // follow the arc exactly.
        Assert.InRange(outside.Distance, half - 0.2f, half + 0.6f);
        Assert.InRange(inside.Distance, half - 0.2f, half + 0.6f);
        // Along the straight or the curve's chord nothing stands in the way for a stride or two.
        Assert.False(engine.Physics.Raycast(from, Track.ForwardAt(distance), 8f, out _));
    }

    [Fact]
    public void Every_face_of_a_box_is_wound_clockwise_seen_from_outside()
    {
        var builder = new MeshBuilder("box");
        var centre = new Vector3(3, 1, -2);
        builder.AddBox(centre, new Vector3(2, 1, 4), Colour.White, MathUtil.Yaw(30));
        builder.AddCylinder(new Vector3(0, 0, 0), new Vector3(0, 2, 0), 0.5f, 7, Colour.White);
        var mesh = builder.Build();
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var b = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            // The cross product of two edges shows which side the winding faces: with X right, Y
            // up and Z forward it points at a viewer who sees a, b, c clockwise. A positive dot
            // product means the stored normal is on that side too.
            var facing = Vector3.Cross(b - a, c - a);
            var stored = mesh.Normals[mesh.Indices[t]];
            Assert.True(Vector3.Dot(facing, stored) > 0, $"triangle {t / 3} faces against its normal");
        }
        // The box was added first, so it owns the first 24 vertices, four for each of six faces.
        // Winding and normal could agree and still both point inward, hence this comparison with
        // the direction from the centre.
        for (int i = 0; i < 24; i++)
            Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Positions[i] - centre) > 0, "a box normal points inward");
    }

    [Fact]
    public void A_mesh_that_outgrows_the_vertex_limit_is_split()
    {
        var builder = new MeshBuilder("many");
        // 3000 boxes of 24 vertices make 72,000, too many for one mesh but few enough for two.
        for (int i = 0; i < 3000; i++) builder.AddBox(new Vector3(i, 0, 0), Vector3.One, Colour.White);
        var meshes = builder.BuildAll();
        Assert.Equal(2, meshes.Count);
        Assert.Equal(3000 * 24, meshes.Sum(m => m.Positions.Length));
        Assert.All(meshes, m => Assert.True(m.Positions.Length <= MeshBuilder.MaxVerticesPerMesh));
    }
}
