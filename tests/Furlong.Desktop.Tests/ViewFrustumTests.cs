using System.Numerics;
using Furlong.Desktop.Rendering;

namespace Furlong.Desktop.Tests;

/// <summary>Pieces of the course the camera cannot see are left out; nothing it can see is.</summary>
public class ViewFrustumTests
{
    [Theory]
    [InlineData(0, 0, 20, true)]      // straight ahead
    [InlineData(0, 0, -20, false)]    // behind
    [InlineData(60, 0, 20, false)]    // far to the right, outside the view
    [InlineData(-60, 0, 20, false)]   // far to the left
    [InlineData(0, 60, 20, false)]    // high above the view
    [InlineData(0, 0, 600, false)]    // past the far plane
    [InlineData(0, 0, -1.5f, true)]   // a box around the camera reaches into the view
    [InlineData(14, 0, 20, true)]     // at the edge: the box pokes into the view
    public void A_box_shows_only_when_it_reaches_into_the_view(float x, float y, float z, bool shows)
    {
        // The camera at (0, 2, 0) turned half round, so its view runs towards -Z; the box is placed by its object.
        var engine = new GameEngine();
        engine.Scenes.Register("view", e =>
        {
            e.CreateObject("camera").Transform.Position = new Vector3(0, 2, 0);
        });
        engine.Start();
        var camera = engine.FindObject("camera")!.Transform;
        camera.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var frustum = ViewFrustum.Of(camera, 60f, 16f / 9f, 0.1f, 500f);
        var box = new Aabb(new Vector3(-2, -2, -2), new Vector3(2, 2, 2));

        // The same box seen from the turned camera: mirror the place into its view direction.
        var place = new Vector3(-x, 2 + y, -z);
        Assert.Equal(shows, frustum.MayShow(box, place, Quaternion.Identity, Vector3.One));
    }

    [Fact]
    public void A_rotated_and_scaled_piece_is_judged_by_where_it_really_lies()
    {
        var engine = new GameEngine();
        engine.Scenes.Register("view", e => e.CreateObject("camera"));
        engine.Start();
        var frustum = ViewFrustum.Of(engine.FindObject("camera")!.Transform, 60f, 1f, 0.1f, 500f);
        // A thin piece 20 long once scaled, turned a quarter round so it runs along Z, 30 units to the
        // side: beside the camera it is out of the 30 degree half-view; far enough ahead it is in it.
        var rail = new Aabb(new Vector3(-1, 0, -0.1f), new Vector3(1, 1, 0.1f));
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Assert.False(frustum.MayShow(rail, new Vector3(30, 0, 0), quarter, new Vector3(10, 1, 1)));
        Assert.True(frustum.MayShow(rail, new Vector3(30, 0, 60), quarter, new Vector3(10, 1, 1)));
        // Forty long across the view 30 ahead, it reaches in from the side; turned along Z it does not.
        Assert.True(frustum.MayShow(rail, new Vector3(35, 0, 30), Quaternion.Identity, new Vector3(20, 1, 1)));
        Assert.False(frustum.MayShow(rail, new Vector3(35, 0, 30), quarter, new Vector3(20, 1, 1)));
    }
}
