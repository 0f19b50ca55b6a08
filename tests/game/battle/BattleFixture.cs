/*
 * Sets up a small battle world for the tests of this folder and offers short calls to fill it with
 * a floor, a player and enemies. The constructor builds the host first, then sets layers and
 * gravity and starts listening for battle events. Tests spawn what they need, call Step and read
 * Events or Count. Dispose has to run at the end, because the input state is static.
 */
using System.Numerics;
using Engine;
using Tests.Support;
using Game.Battle;
using Game.Weapons;
using Korvo.EventDispatcherSystem;

namespace Game.Tests.Battle;

/// <summary>
/// A fresh headless runtime with the battle layers, a floor, and the shipped templates; records the
/// battle events posted. Each frame is exactly one fixed step of 0.02 s.
/// </summary>
public sealed class BattleFixture : IDisposable
{
    private readonly TempDataFolder dir = new("battle-tests");

    public BattleFixture(int seed = 7)
    {
        InputHandleGlobal.Reset();
        // A frame lasts exactly one fixed step, so frames convert directly to physics time:
        // Step(150) is 150 x 0.02 = 3 seconds.
        Host = TestHost.NewHost(dataDirectory: dir.Path, seed: seed, frameDelta: Time.FixedDeltaTimeDefault);
        GameLayers.Configure();
        Physics2D.Gravity = new Vector2(0, -9.81f);
        // One listener is added for each value of the enum, so a new battle event is recorded
        // without a change here. Events keeps the posting order and repeats, which lets Count show
        // an event posted twice.
        foreach (EventID.Battle e in Enum.GetValues<EventID.Battle>())
        {
            var key = e;
            EventDispatcher.Instance.RegisterListener(key, () => Events.Add(key));
        }
    }

    public HeadlessHost Host { get; }
    public List<EventID.Battle> Events { get; } = new();

    public int Count(EventID.Battle e) => Events.Count(x => x == e);

    public void Step(int frames = 1) => Host.Step(frames);

    public GameObject Floor(float topY = 0f, float width = 60f) => SmallLevel.Ground(topY, width, GameLayers.Ground, "Floor");

    /// <summary>
    /// The character is created first and then given its weapon, so CurrentWeapon is set when this
    /// returns.
    /// </summary>
    public CharacterController Player(Vector2 at, string weapon = "templates/weapons/BazookaNormal")
    {
        var player = CombatantTemplates.LoadPlayer("templates/combatants/Player").Instantiate<CharacterController>(new Vector3(at, 0f));
        var w = WeaponTemplates.Load(weapon).Instantiate<Weapon>();
        player.weaponManager!.EquipWeapon(w);
        return player;
    }

    public EnemyController Enemy(Vector2 at, string template = "templates/combatants/EnemyGunner") =>
        CombatantTemplates.LoadEnemy(template).Instantiate<EnemyController>(new Vector3(at, 0f));

    public void Dispose()
    {
        // Input left over from one test would otherwise still be there for the next, whichever
        // class it belongs to.
        InputHandleGlobal.Reset();
        dir.Dispose();
    }
}
