/*
 * Checks ray hits on colliders, trigger entries and rigidbody motion against a real world run
 * without a display. Each test creates its own host, builds its objects inside the Boot callback
 * and keeps references to them in outer locals, so no test depends on another's objects. The
 * trigger and body tests then move or push an object, advance the host with Step, Steps or Run,
 * and read the result from a Probe or the transform. The ray tests query right after Boot, with no
 * further steps.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.Models;

public class PhysicsTests
{
    /// <summary>
    /// An expected distance of -1 means a miss. In the fourth capsule row the ray passes 0.4 above
    /// the centre of the top cap (y 0.5), where half the chord is sqrt(0.25 - 0.16) = 0.3, so it
    /// hits at z -0.3, 4.7 from its start. In the third row the offset from that centre is (0.45,
    /// 0.45), about 0.64 long, which is more than the radius.
    /// </summary>
    [Theory]
    // A capsule of radius 0.5 and height 2 at the origin, a disc of radius 1 and height 0.1: rays from the side,
    // from above, and past the corners a box round the same shape would catch.
    [InlineData("capsule", 0f, 0f, -5f, 0f, 0f, 1f, 4.5f)]
    [InlineData("capsule", 0f, 5f, 0f, 0f, -1f, 0f, 4f)]
    [InlineData("capsule", 0.45f, 0.95f, -5f, 0f, 0f, 1f, -1f)]
    [InlineData("capsule", 0f, 0.9f, -5f, 0f, 0f, 1f, 4.7f)]
    [InlineData("disc", 0f, 5f, 0f, 0f, -1f, 0f, 4.95f)]
    [InlineData("disc", 0.9f, 5f, 0.9f, 0f, -1f, 0f, -1f)]
    [InlineData("disc", 0f, 0f, -5f, 0f, 0f, 1f, 4f)]
    public void Round_colliders_are_hit_where_their_shape_is_and_missed_past_it(string shape, float ox, float oy, float oz, float dx, float dy, float dz, float expected)
    {
        using var host = new HeadlessHost();
        Collider collider = null!;
        host.Boot(w =>
        {
            var go = new GameObject(shape, w);
            // The "is var" pattern matches whatever it is given, so it serves only to name the new
            // component inside the expression, and the null branches are never taken.
            collider = shape == "capsule"
                ? go.AddComponent<CapsuleCollider>() is var c ? Set(c, 0.5f, 2f) : null!
                : go.AddComponent<CylinderCollider>() is var d ? Set(d, 1f, 0.1f) : null!;
        });
        var hit = collider.IntersectRay(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out var distance);
        if (expected < 0) Assert.False(hit);
        else
        {
            Assert.True(hit);
            Assert.Equal(expected, distance, 0.01f);
        }

        static Collider Set(Collider c, float radius, float height)
        {
            if (c is CapsuleCollider cap) (cap.radius, cap.height) = (radius, height);
            if (c is CylinderCollider cyl) (cyl.radius, cyl.height) = (radius, height);
            return c;
        }
    }

    [Fact]
    public void Trigger_reports_each_entry_once_and_again_after_leaving()
    {
        using var host = new HeadlessHost();
        GameObject bank = null!, mover = null!;
        host.Boot(w =>
        {
            bank = new GameObject("Bank", w);
            bank.AddComponent<BoxCollider>().isTrigger = true;
            // The scale stretches the box to 2 either side of the centre on x; its size is left
            // alone, so only a test that applies the transform finds the mover at 1.8.
            bank.transform.localScale = new Vector3(4, 1, 1);
            bank.AddComponent<Probe>();
            mover = new GameObject("Mover", w);
            mover.AddComponent<SphereCollider>().radius = 0.25f;
            mover.AddComponent<Probe>();
            mover.transform.position = new Vector3(0, 0, 5);
        });
        var bankProbe = bank.GetComponent<Probe>()!;
        var moverProbe = mover.GetComponent<Probe>()!;

        host.Step();
        Assert.Empty(bankProbe.Entered);

        // Inside the scaled box (x up to 2) but outside the unscaled one.
        mover.transform.position = new Vector3(1.8f, 0, 0);
        // Five steps inside must still give one entry, because an entry marks the crossing and not
        // each step of overlap.
        host.Steps(5);
        Assert.Single(bankProbe.Entered);
        Assert.Equal(new[] { "enter:Bank" }, moverProbe.Calls);

        // The step taken outside is what makes the return count: moved out and back between two
        // steps, the mover would be seen inside both times.
        mover.transform.position = new Vector3(0, 0, 5);
        host.Step();
        mover.transform.position = Vector3.Zero;
        host.Step();
        Assert.Equal(2, bankProbe.Entered.Count);

        // Switching the collider's object off is leaving; switching it back on inside is a new entry.
        mover.SetActive(false);
        host.Step();
        mover.SetActive(true);
        host.Step();
        Assert.Equal(3, bankProbe.Entered.Count);

        // A destroyed collider no longer counts.
        GameObject.Destroy(mover);
        // Entered is not cleared in this test, so the count stays at 3 if the destroyed mover adds
        // nothing.
        host.Steps(2);
        Assert.Equal(3, bankProbe.Entered.Count);
    }

    [Fact]
    public void Rotated_box_trigger_uses_its_orientation()
    {
        using var host = new HeadlessHost();
        GameObject gate = null!, ball = null!;
        host.Boot(w =>
        {
            gate = new GameObject("Gate", w);
            var box = gate.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(6, 1, 0.2f);
            // After the turn the box reaches 3 along z but only 0.1 along x. The ball at x 2.5
            // would touch the unturned box and must miss this one; at z 2.5 it is the other way
            // round.
            gate.transform.rotation = MathUtil.Euler(0, 90, 0); // now long along z
            gate.AddComponent<Probe>();
            ball = new GameObject("Ball", w);
            ball.AddComponent<SphereCollider>().radius = 0.1f;
            ball.transform.position = new Vector3(2.5f, 0, 0);
        });
        host.Step();
        Assert.Empty(gate.GetComponent<Probe>()!.Entered);
        ball.transform.position = new Vector3(0, 0, 2.5f);
        host.Step();
        Assert.Single(gate.GetComponent<Probe>()!.Entered);
    }

    [Fact]
    public void Body_with_impulse_moves_falls_and_rests_on_the_ground()
    {
        using var host = new HeadlessHost();
        Rigidbody body = null!;
        host.Boot(w =>
        {
            var go = new GameObject("Helmet", w);
            go.transform.position = new Vector3(0, 2, 0);
            go.AddComponent<SphereCollider>().radius = 0.25f;
            body = go.AddComponent<Rigidbody>();
        });
        body.AddForce(new Vector3(3, 2, 0), ForceMode.Impulse);
        body.AddTorque(new Vector3(0, 0, 5));
        host.Steps(10);
        var t = body.transform;
        Assert.True(t.position.X > 0.3f);
        var rotated = t.rotation;
        Assert.NotEqual(Quaternion.Identity, rotated);

        // Six seconds leave time to land, roll out and fall asleep, which the exact zero velocity
        // below relies on.
        host.Run(6f);
        var ground = host.World.Physics.GroundHeight;
        Assert.True(body.IsSleeping);
        Assert.Equal(Vector3.Zero, body.velocity);
        // The sphere's centre rests one radius above the ground.
        Assert.Equal(ground + 0.25f, t.position.Y, 3);
        var restX = t.position.X;
        host.Steps(30);
        // Compared without tolerance: a sleeping body must not creep at all.
        Assert.Equal(restX, t.position.X);
    }

    [Fact]
    public void Kinematic_body_stays_where_the_game_puts_it()
    {
        using var host = new HeadlessHost();
        Rigidbody body = null!;
        host.Boot(w =>
        {
            var go = new GameObject("Bullet", w);
            go.transform.position = new Vector3(0, 3, 0);
            body = go.AddComponent<Rigidbody>();
            body.isKinematic = true;
        });
        host.Steps(30);
        // With no collider and nothing to hold it up, only the kinematic flag keeps the body from
        // falling over these steps.
        Assert.Equal(new Vector3(0, 3, 0), body.transform.position);
    }

    [Fact]
    public void Raycast_returns_the_nearest_solid_collider_and_skips_triggers_unless_asked()
    {
        using var host = new HeadlessHost();
        Collider near = null!, far = null!, trigger = null!;
        host.Boot(w =>
        {
            GameObject Make(string name, float z, bool isTrigger)
            {
                var go = new GameObject(name, w);
                go.transform.position = new Vector3(0, 0, z);
                go.AddComponent<BoxCollider>().isTrigger = isTrigger;
                return go;
            }
            // Far is created before Near, so returning the first collider found would fail the
            // test.
            far = Make("Far", 10, false).GetComponent<Collider>()!;
            near = Make("Near", 5, false).GetComponent<Collider>()!;
            trigger = Make("Trigger", 2, true).GetComponent<Collider>()!;
        });
        var ray = new Ray(Vector3.Zero, new Vector3(0, 0, 2)); // not normalised on purpose
        var physics = host.World.Physics;

        Assert.True(physics.Raycast(ray, out var hit));
        Assert.Same(near, hit.collider);
        // The near box's front face is at 5 - 0.5 = 4.5. Distance is in world units: measured in
        // lengths of the direction, which is 2 long, it would be 2.25.
        Assert.Equal(4.5f, hit.distance, 4);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.point);

        Assert.True(physics.Raycast(ray, out hit, 100, includeTriggers: true));
        Assert.Same(trigger, hit.collider);

        // The limit of 4 ends short of the near face at 4.5, and the trigger within reach is still
        // skipped.
        Assert.False(physics.Raycast(ray, out _, 4f));
        // Disabling the collider takes it out of the very next query, with no step between.
        near.enabled = false;
        Assert.True(physics.Raycast(ray, out hit));
        Assert.Same(far, hit.collider);
        // The boxes all lie on the positive z side, so a hit here would mean the ray also reached
        // backwards.
        Assert.False(physics.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out _));
    }
}
