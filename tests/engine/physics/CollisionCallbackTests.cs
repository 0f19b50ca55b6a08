/*
 * Checks which objects hear of contacts and triggers, what a collision carries, and which events
 * follow when something is moved, disabled, put on another layer, destroyed or unloaded. Each test
 * creates a PhysicsScene before any object, since the static helpers and queries work on the
 * current world. It attaches ContactRecorders before stepping, then compares their event lists.
 * Comparing whole lists also catches repeated or unexpected events, not just missing ones.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Physics;

public class CollisionCallbackTests
{
    [Fact]
    public void BallLandingReportsEnterToBothSidesWithContactAndImpactVelocity()
    {
        using var s = new PhysicsScene();
        var ground = PhysicsScene.Ground(topY: 0);
        var groundLog = ground.AddComponent<ContactRecorder>();
        // The centre is at 3.5 and the radius is 0.5, so the lowest point starts 3 m above the
        // ground.
        var ball = PhysicsScene.Ball(new Vector2(1, 3.5f), radius: 0.5f);
        var ballLog = ball.GameObject.AddComponent<ContactRecorder>();
        // The fall takes about 0.78 s. The rest of the time the ball lies on the ground, so the
        // single enter below also shows that a lasting contact is not reported again.
        s.Seconds(1.5f);

        Assert.Equal(new[] { "enter Ground" }, ballLog.Events);
        Assert.Equal(new[] { "enter Ball" }, groundLog.Events);
        var (other, rel, contacts) = ballLog.Enters[0];
        Assert.Same(ground.GetComponent<BoxCollider2D>(), other);
        // Fell 3 m: about sqrt(2 g h) = 7.67 m/s, measured before the solver stopped it.
        float impact = MathF.Sqrt(2 * 9.81f * 3f);
        // One fixed step of 0.02 s changes the speed by about 0.2 m/s, so the impact can be
        // measured a step off; 0.3 allows for that.
        Assert.InRange(rel.Length(), impact - 0.3f, impact + 0.3f);
        // Relative velocity is the other side's minus one's own: for the ball 0 - (-7.67) = +7.67,
        // and for the ground the opposite sign.
        Assert.True(rel.Y > 0, "the ground moves up relative to the falling ball");
        Assert.True(groundLog.Enters[0].relativeVelocity.Y < 0, "the ball moves down relative to the ground");
        Assert.NotEmpty(contacts);
        Assert.InRange(contacts[0].Point.X, 0.9f, 1.1f);
        Assert.InRange(contacts[0].Point.Y, -0.05f, 0.05f);
        // Each side gets a normal pointing towards itself, so the two recorders see opposite
        // vectors for the same contact.
        Assert.True(Vector2.Distance(new Vector2(0, 1), contacts[0].Normal) < 0.01f, "the ball's normal points away from the ground");
        Assert.True(Vector2.Distance(new Vector2(0, -1), groundLog.Enters[0].contacts[0].Normal) < 0.01f);

        // Lifting the ball by its position, without a bounce, must still end the contact and tell
        // both sides.
        ball.Position = new Vector2(1, 5);
        s.Steps(2);
        Assert.Equal(new[] { "enter Ground", "exit Ground" }, ballLog.Events);
        Assert.Equal(new[] { "enter Ball", "exit Ball" }, groundLog.Events);
    }

    [Fact]
    public void CallbacksReachTheBodysObjectForCollidersOnChildren()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Ground();
        var root = new GameObject("Crate");
        root.Transform.Position2D = new Vector2(0, 2);
        // The body is on the root and the only collider on the child, so the collision concerns
        // two objects and each recorder must get it once.
        root.AddComponent<Rigidbody2D>();
        var rootLog = root.AddComponent<ContactRecorder>();
        var part = new GameObject("Bottom", root.Transform);
        part.AddComponent<BoxCollider2D>();
        var partLog = part.AddComponent<ContactRecorder>();
        s.Seconds(1.5f);
        Assert.Equal(new[] { "enter Ground" }, rootLog.Events);
        Assert.Equal(new[] { "enter Ground" }, partLog.Events);
    }

    [Fact]
    public void TriggerReportsEnterAndExitAndNeverCollides()
    {
        using var s = new PhysicsScene();
        var zone = new GameObject("Zone");
        zone.Transform.Position2D = new Vector2(0, 5);
        var box = zone.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(4, 2);
        box.IsTrigger = true;
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var ball = PhysicsScene.Ball(new Vector2(0, 8), radius: 0.25f);
        var ballLog = ball.GameObject.AddComponent<ContactRecorder>();
        // Free fall for 2 s covers about 19.6 m, so the ball goes from 8 to about -11.6, right
        // through the zone between 4 and 6.
        s.Seconds(2);
        Assert.Equal(new[] { "trigger enter Ball", "trigger exit Ball" }, zoneLog.Events);
        Assert.Equal(new[] { "trigger enter Zone", "trigger exit Zone" }, ballLog.Events);
        Assert.True(ball.Position.Y < 3, "a trigger does not stop the ball");
    }

    [Fact]
    public void DisabledColliderStopsCollidingAndEndsItsContacts()
    {
        using var s = new PhysicsScene();
        var ground = PhysicsScene.Ground(topY: 0);
        var ball = PhysicsScene.Ball(new Vector2(0, 1));
        var log = ball.GameObject.AddComponent<ContactRecorder>();
        s.Seconds(1);
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);

        // The ball is at rest here, so switching the collider off must both end the contact and
        // let the ball drop.
        ground.GetComponent<BoxCollider2D>()!.Enabled = false;
        s.Seconds(1);
        // A second of free fall is about 4.9 m, which leaves a wide margin below -2.
        Assert.True(ball.Position.Y < -2, $"ball should fall through, at {ball.Position.Y}");
        Assert.Equal(new[] { "enter Ground", "exit Ground" }, log.Events);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, -0.5f)));

        ground.GetComponent<BoxCollider2D>()!.Enabled = true;
        // No step is run in between: an enabled collider is visible to queries at once.
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(0, -0.5f)));
    }

    /// <summary>
    /// Only the pair 8 and 9 is ever changed; the other rows pass false and show that same-layer
    /// and unrelated pairs collide as usual.
    /// </summary>
    [Theory]
    [InlineData(8, 9, true, false)]   // ignored pair: falls through
    [InlineData(8, 8, false, true)]
    [InlineData(8, 10, false, true)]
    public void LayerMatrixDecidesWhoCollides(int ballLayer, int groundLayer, bool ignore, bool lands)
    {
        using var s = new PhysicsScene();
        Physics2D.IgnoreLayerCollision(8, 9, ignore);
        // The pair has no order: set as (8, 9), it reads the same as (9, 8).
        Assert.Equal(ignore, Physics2D.GetIgnoreLayerCollision(9, 8));
        PhysicsScene.Ground(topY: 0, layer: groundLayer);
        var ball = PhysicsScene.Ball(new Vector2(0, 2), layer: ballLayer);
        s.Seconds(1.5f);
        // Without a landing the ball would be about 9 m below the ground by now, so the sign of
        // its height settles the matter.
        Assert.Equal(lands, ball.Position.Y > 0);
    }

    [Fact]
    public void ChangingAnObjectsLayerTakesEffectAtTheNextStep()
    {
        using var s = new PhysicsScene();
        // Without a third argument the pair is ignored. Ball and ground are both on layer 0 at
        // first, so they still collide.
        Physics2D.IgnoreLayerCollision(0, 9);
        PhysicsScene.Ground(topY: 0);
        var ball = PhysicsScene.Ball(new Vector2(0, 1));
        s.Seconds(1);
        Assert.True(ball.Position.Y > 0);
        // The layer changes while the ball rests on the ground, so an existing contact has to be
        // dropped, not just new ones refused.
        ball.GameObject.Layer = 9;
        s.Seconds(1);
        Assert.True(ball.Position.Y < -1);
    }

    /// <summary>
    /// The two cases are removal put off by Destroy and removal on the spot by DestroyImmediate,
    /// while the callback is still running.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DestroyingAnObjectInsideItsOwnCollisionCallbackIsSafe(bool immediate)
    {
        using var s = new PhysicsScene();
        using var cap = Log.Capture();
        var ground = PhysicsScene.Ground();
        var groundLog = ground.AddComponent<ContactRecorder>();
        var bullet = PhysicsScene.Ball(new Vector2(0, 2), 0.2f, "Bullet");
        var log = bullet.GameObject.AddComponent<ContactRecorder>();
        log.OnEnter = c =>
        {
            if (immediate) GameObject.DestroyImmediate(c.OwnCollider.GameObject);
            else GameObject.Destroy(c.OwnCollider.GameObject);
        };
        // Starts higher, so it lands after the bullet is gone and shows that the world still
        // simulates and reports.
        var second = PhysicsScene.Ball(new Vector2(3, 4), 0.2f, "Second");
        s.Seconds(2);
        Assert.True(bullet.GameObject.IsDestroyed);
        Assert.Equal("enter Bullet", groundLog.Events[0]);
        // The ground hears an exit for the destroyed bullet, in its proper place before the next
        // landing.
        Assert.Equal(new[] { "enter Bullet", "exit Bullet", "enter Second" }, groundLog.Events);
        Assert.InRange(second.Position.Y, 0.15f, 0.25f);
        // Only the second ball is left; the static ground does not count as a body.
        Assert.Equal(1, PhysicsWorld2D.Current.BodyCount);
        Assert.DoesNotContain(cap.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void AnExceptionInACallbackIsLoggedAndTheOthersStillRun()
    {
        using var s = new PhysicsScene();
        using var cap = Log.Capture();
        var ground = PhysicsScene.Ground();
        var groundLog = ground.AddComponent<ContactRecorder>();
        var ball = PhysicsScene.Ball(new Vector2(0, 1));
        // The hook throws from inside the ball's own callback, so the ground's recorder shows
        // whether the other side is still told.
        ball.GameObject.AddComponent<ContactRecorder>().OnEnter = _ => throw new InvalidOperationException("boom");
        s.Seconds(1);
        Assert.Equal(new[] { "enter Ball" }, groundLog.Events);
        Assert.Contains(cap.Entries, e => e.Text.Contains("OnCollisionEnter2D") && e.Text.Contains("'Ball'"));
    }

    [Fact]
    public void SceneLoadRemovesBodiesAndColliders()
    {
        using var s = new PhysicsScene();
        var scenes = s.Host.Runtime.Scenes;
        // Registering only stores the builder; the ground and ball come into being when the scene
        // is loaded.
        scenes.Register("Arena", _ => { PhysicsScene.Ground(); PhysicsScene.Ball(new Vector2(0, 3)); });
        scenes.Register("Empty", _ => { });
        scenes.LoadNow("Arena");
        s.Steps(5);
        Assert.Equal(1, PhysicsWorld2D.Current.BodyCount);
        Assert.Equal(2, PhysicsWorld2D.Current.ColliderCount);
        scenes.LoadNow("Empty");
        // The counts are read straight after the load, so the clearing may not wait for a step.
        // LibraryBodyCount must drop to zero too, not just the engine's own counts.
        Assert.Equal(0, PhysicsWorld2D.Current.BodyCount);
        Assert.Equal(0, PhysicsWorld2D.Current.ColliderCount);
        Assert.Equal(0, PhysicsWorld2D.Current.LibraryBodyCount);
        // Stepping the emptied world would bring out anything that still refers to a removed body.
        s.Steps(2);
    }
}
