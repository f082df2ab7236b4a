/*
 * Checks the 3-D side of the engine: mesh building, nested rotations, the recorded 3-D pass, and
 * picking by touch. The mesh and rotation tests stand alone, while the rest share Stage, a scene
 * with a body, a bat hanging from it and a 3-D camera ten units in front. They change the scene
 * through kit.h.Do, call Frame to run one step, and read the resulting DrawList or ask the camera
 * to project and pick. Frame also moves the clock on, which matters where an animation is playing.
 */
using System.Numerics;
using Velto.Engine;
using Velto.Engine.Tests.Rendering;

namespace Velto.Engine.Tests.Rendering3D;

public class Render3DTests
{
    /// <summary>
    /// The size is the full edge length, so a cube of 2 has its corners at ±1. The name is how a
    /// test tells meshes apart in the draw list.
    /// </summary>
    private static Mesh Cube(float size = 1, string name = "cube") => new MeshBuilder().Box(Vector3.Zero, new Vector3(size), Color.White).Build(name);

    [Fact]
    public void Every_primitive_faces_outwards_and_keeps_a_closed_outline()
    {
        // The shapes all go into one mesh but stand well apart, because the loop below finds the
        // shape of a triangle by distance alone.
        var b = new MeshBuilder()
            .Box(new Vector3(3, 0, 0), new Vector3(1, 2, 3), Color.Red, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f))
            .Sphere(new Vector3(0, 3, 0), new Vector3(1, 0.5f, 0.8f), Color.Green, smooth: false)
            .Sphere(Vector3.Zero, 1, Color.Green)
            .Cylinder(new Vector3(-3, -1, 0), new Vector3(-3, 1, 1), 0.6f, 0.2f, Color.Blue)
            .Cylinder(new Vector3(0, -3, 0), new Vector3(0, -2, 0), 0.5f, 0f, Color.Blue)
            .Capsule(new Vector3(0, 0, 3), new Vector3(1, 0, 4), 0.3f, Color.White);
        var m = b.Build("parts");
        // Each primitive is convex, so every face turns away from the centre of its own vertices.
        var centres = new[] { new Vector3(3, 0, 0), new Vector3(0, 3, 0), Vector3.Zero, new Vector3(-3, -0.3f, 0.5f), new Vector3(0, -2.7f, 0), new Vector3(0, 0, 3), new Vector3(0.5f, 0, 3.5f), new Vector3(1, 0, 4) };
        for (var t = 0; t < m.triangleCount; t++)
        {
            var a = m.vertices[m.indices[t * 3]]; var bb = m.vertices[m.indices[t * 3 + 1]]; var c = m.vertices[m.indices[t * 3 + 2]];
            // The cross product points to the side from which the three corners run anticlockwise,
            // so its direction tests the winding order.
            var face = Vector3.Cross(bb - a, c - a);
            // A triangle with almost no area has no dependable direction, so it is skipped.
            if (face.LengthSquared() < 1e-10f) continue;
            var mid = (a + bb + c) / 3f;
            // The nearest listed point stands for the triangle's shape. The capsule has three, its
            // two ends and its middle, and the tapered cylinders have theirs nearer the wide end.
            // A shape added to the builder needs a point of its own here.
            var centre = centres.MinBy(x => Vector3.Distance(x, mid));
            Assert.True(Vector3.Dot(face, mid - centre) > 0, $"triangle {t} at {mid} faces inwards");
            // On a smooth shape the vertex normal differs from the face's direction, so they need
            // only point to the same side.
            Assert.True(Vector3.Dot(face, m.normals[m.indices[t * 3]]) > 0, $"triangle {t}'s normal disagrees with its winding");
        }
        // Where faces meet at a corner the outline normal is shared, so the pushed-out hull has no gaps.
        var box = Cube(2);
        var corner = Enumerable.Range(0, box.vertices.Length).Where(i => box.vertices[i] == new Vector3(1, 1, 1)).ToArray();
        // Three faces meet at the corner, each with its own vertex there, so that the shading
        // normals can differ while the outline normal is common.
        Assert.Equal(3, corner.Length);
        Assert.All(corner, i => Assert.Equal(Vector3.Normalize(Vector3.One), box.outlineNormals[i]));
        Assert.Equal(new Bounds(Vector3.Zero, new Vector3(2)), box.bounds);
        // There is one vertex, so index 1 points past the end and the constructor must refuse it.
        Assert.Throws<ArgumentException>(() => new Mesh("bad", new[] { Vector3.Zero }, new[] { Vector3.UnitY }, new[] { Color.White }, new ushort[] { 0, 0, 1 }));
    }

    [Fact]
    public void A_child_turns_first_by_its_own_rotation_then_by_its_parents()
    {
        using var h = new HeadlessHost();
        var (world, matrix) = h.Do(() =>
        {
            var parent = new GameObject("Body");
            parent.transform.localRotation = ModelTracks.Euler(new Vector3(0, 90, 0));
            var child = new GameObject("Arm", parent.transform);
            child.transform.localRotation = ModelTracks.Euler(new Vector3(90, 0, 0));
            return (child.transform.rotation, child.transform.localToWorldMatrix);
        });
        // The arm's +y points along +z after its own turn about x, then along +x after the body's turn about y.
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitY, world).X, 4);
        // TransformNormal leaves out the translation, so the matrix is tested for its turn alone
        // and must agree with the quaternion.
        Assert.Equal(1f, Vector3.TransformNormal(Vector3.UnitY, matrix).X, 4);
        h.Do(() =>
        {
            var arm = h.host.Find("Arm")!.transform;
            // The parent is still turned by 90° about y, so setting the world rotation must work
            // out a local one that cancels it before identity can be read back.
            arm.rotation = Quaternion.Identity;
            Assert.Equal(Quaternion.Identity, arm.rotation);
        });
    }

    /// <summary>A 1280 × 720 scene with a 2-D camera, a 3-D camera looking down -z and a model of two parts.</summary>
    private sealed class Stage : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, which needs the kit to create its
        /// objects.
        /// </summary>
        public readonly SceneKit kit = new();
        public readonly Camera3D cam;
        public readonly GameObject model;
        public readonly MeshRenderer body;
        public readonly MeshRenderer bat;

        public Stage()
        {
            (cam, model, body, bat) = kit.h.Do(() =>
            {
                var c = new GameObject("Camera3D").AddComponent<Camera3D>();
                c.transform.position = new Vector3(0, 0, 10);
                c.target = Vector3.Zero;
                c.fieldOfView = 45;
                var m = new GameObject("Avatar");
                var b = new GameObject("Body", m.transform).AddComponent<MeshRenderer>();
                b.mesh = Cube(2, "body");
                // The bat is a child of the body, not of the model, so a turn of the body swings
                // it round at a distance of 3, and switching the body off takes the bat with it.
                var bt = new GameObject("Bat", b.transform).AddComponent<MeshRenderer>();
                bt.mesh = Cube(0.5f, "bat");
                bt.transform.localPosition = new Vector3(3, 0, 0);
                return (c, m, b, bt);
            });
        }

        public DrawList Frame()
        {
            kit.h.RunFrames(1);
            // The renderer's last list is read after a frame has run, so it is there to return.
            return kit.h.renderer.last!;
        }

        public void Dispose() => kit.Dispose();
    }

    [Fact]
    public void The_pass_is_recorded_with_its_camera_and_each_part_at_its_posed_place_between_the_2d_renderers()
    {
        using var s = new Stage();
        // Orders -1 and 1 put the sprites on either side of the 3-D pass, which shows that the
        // pass is sorted among the 2-D renderers.
        var ground = s.kit.AddSprite("Ground", s.kit.Sprite(), order: -1);
        var ball = s.kit.AddSprite("Ball", s.kit.Sprite(), order: 1);
        s.kit.h.Do(() =>
        {
            s.model.transform.position = new Vector3(1, 0, 0);
            var anim = s.model.AddComponent<Animator>();
            // The track is tied to its part by the object name "Body".
            anim.AddState("mixamo_com", 1f).Turn("Body", Keyframe.At(0f, Vector3.Zero), Keyframe.At(1f, new Vector3(0, 0, 90)));
        });
        // These 29 frames and the one in Frame make 30, which is half of the one-second clip at 60
        // frames a second.
        s.kit.h.RunFrames(29);
        var list = s.Frame();
        var kinds = list.items.ToArray().Select(c => c.kind).ToArray();
        Assert.Equal(new[] { DrawKind.Sprite, DrawKind.Begin3D, DrawKind.Mesh, DrawKind.Mesh, DrawKind.End3D, DrawKind.Sprite }, kinds);

        var view = Assert.Single(list.views);
        Assert.Equal(new Rect(0, 0, 1280, 720), view.viewport);
        Assert.Equal((new Vector3(0, 0, 10), Vector3.Zero, 45f), (view.position, view.target, view.fieldOfView));
        var meshes = list.meshes.ToArray();
        Assert.Equal(new[] { "body", "bat" }, meshes.Select(m => m.mesh.name));
        // Half way through the clip the body has turned 45° about z; the bat, three units out along it, follows.
        var batAt = Vector3.Transform(Vector3.Zero, meshes[1].world);
        // At 45° the offset of 3 splits into 3 × √0.5 ≈ 2.121 on both axes, and the model's own
        // place adds 1 to x.
        var k = 3 * MathF.Sqrt(0.5f);
        Assert.Equal(1 + k, batAt.X, 2);
        Assert.Equal(k, batAt.Y, 2);

        // A hidden part (the pitcher's bat) is left out; so is a pass with nothing to draw.
        s.kit.h.Do(() => s.bat.gameObject.SetActive(false));
        Assert.Single(s.Frame().meshes.ToArray());
        s.kit.h.Do(() => s.body.gameObject.SetActive(false));
        Assert.DoesNotContain(s.Frame().items.ToArray(), c => c.kind == DrawKind.Begin3D);
        GC.KeepAlive((ground, ball));
    }

    [Fact]
    public void A_pass_in_the_world_follows_the_main_camera_and_projects_points_into_its_rectangle()
    {
        using var s = new Stage();
        s.kit.h.Do(() => s.cam.worldRect = new Rect(-2, -1, 4, 2));
        var view = s.Frame().views[0];
        // 72 pixels per unit round the screen's centre.
        Assert.Equal(new Rect(640 - 144, 360 - 72, 288, 144), view.viewport);
        // Moving the main camera 2 units right shifts the rectangle 144 pixels left, from 496 to
        // 352. The 3-D camera itself does not move.
        s.kit.h.Do(() => s.kit.camera.transform.position = new Vector3(2, 0, -10));
        Assert.Equal(640 - 288, s.Frame().views[0].viewport.x, 3);

        // Only the part the model's boxes cover (outlines included) is drawn, and nothing outside the rectangle.
        var covered = s.Frame().views[0].drawRect;
        // This reads the list of the frame just run, without running another, so both rectangles
        // belong to the same pass.
        var viewport = s.kit.h.renderer.last!.views[0].viewport;
        // Intersecting with the viewport changes nothing exactly when the covered part lies within
        // it.
        Assert.Equal(covered, viewport.Intersect(covered));
        Assert.True(covered.width * covered.height < viewport.width * viewport.height);
        // This is an outer corner of the bat, whose half size is 0.25. If it shows in the
        // viewport, the covered part must contain it; if it falls outside, the covered part must
        // leave it out.
        var bat = s.kit.h.Do(() => s.cam.WorldToScreenPoint(new Vector3(3.25f, 0.25f, 0.25f)));
        Assert.Equal(viewport.Contains(new Vector2(bat.X, bat.Y)), covered.Contains(new Vector2(bat.X, bat.Y)));
        var centre = s.kit.h.Do(() => s.cam.WorldToScreenPoint(Vector3.Zero));
        Assert.Equal(s.cam.lastScreenRect.center, new Vector2(centre.X, centre.Y));
        // The z of a projected point is its depth in front of the camera, here the 10 units from
        // camera to origin.
        Assert.Equal(10f, centre.Z, 4);
        var above = s.kit.h.Do(() => s.cam.WorldToScreenPoint(new Vector3(0, 1, 0)));
        Assert.True(above.Y < centre.Y, "up in the world is up on the screen");
    }

    /// <summary>
    /// Counts clicks on the model's root. The meshes are on its descendants, so a click arrives
    /// here only if it is passed up from the part that was hit.
    /// </summary>
    private sealed class Touch : Component, IPointerClickHandler
    {
        public int clicks;
        public void OnPointerClick(PointerEventData e) => clicks++;
    }

    [Fact]
    public void A_touch_picks_the_nearest_part_and_clicks_the_model_it_belongs_to()
    {
        using var s = new Stage();
        var touch = s.kit.h.Do(() => s.model.AddComponent<Touch>());
        s.Frame();
        var (batScreen, bodyScreen) = s.kit.h.Do(() => (s.cam.WorldToScreenPoint(new Vector3(3, 0, 0)), s.cam.WorldToScreenPoint(Vector3.Zero)));

        var ray = s.kit.h.Do(() => s.cam.ScreenPointToRay(new Vector2(bodyScreen.X, bodyScreen.Y)));
        Assert.Equal(-Vector3.UnitZ, ray.direction);
        // The body's front face is at z 1 and the camera at z 10, so the hit is 9 units away.
        Assert.True(s.kit.h.Do(() => s.body.Raycast(ray, out var d) && Math.Abs(d - 9) < 1e-3f));
        Assert.Same(s.bat, s.kit.h.Do(() => s.cam.Pick(new Vector2(batScreen.X, batScreen.Y), out _)));
        Assert.Null(s.kit.h.Do(() => s.cam.Pick(new Vector2(5, 5), out _)));

        // Press and release are given in separate frames, so that the input is seen in both
        // states.
        void Tap(Vector2 down, Vector2 up)
        {
            s.kit.h.input.mousePosition = down;
            s.kit.h.input.buttons[0] = true;
            s.kit.h.RunFrames(1);
            s.kit.h.input.mousePosition = up;
            s.kit.h.input.buttons[0] = false;
            s.kit.h.RunFrames(1);
        }
        // The press lands on the bat and the release on the body. They are different parts, but
        // both belong to the model, so this is one click.
        Tap(new Vector2(batScreen.X, batScreen.Y), new Vector2(bodyScreen.X, bodyScreen.Y));
        Assert.Equal(1, touch.clicks);
        // Pressed on the model and let go beside it: no click.
        Tap(new Vector2(bodyScreen.X, bodyScreen.Y), new Vector2(5, 5));
        Assert.Equal(1, touch.clicks);
        // A part turned away no longer covers the spot.
        s.kit.h.Do(() => s.bat.transform.localPosition = new Vector3(3, 5, 0));
        // A frame is run after the move before picking again; the body must still be found and the
        // bat's old spot must be empty.
        s.Frame();
        Assert.Same(s.body, s.kit.h.Do(() => s.cam.Pick(new Vector2(bodyScreen.X, bodyScreen.Y), out _)));
        Assert.Null(s.kit.h.Do(() => s.cam.Pick(new Vector2(batScreen.X, batScreen.Y), out _)));
    }
}
