using System.Numerics;

namespace Game.Screens;

/// <summary>
/// Where the battle HUD stands, in canvas units of the 1280x720 reference (x from the left, y up from the
/// bottom), for any canvas size: the top bar (the bullets, "Level N", the gear, the coins), the hint button under it,
/// Shop and Challenge in the bottom corners and the banner strip at the bottom's middle. The builders place
/// their pieces from these figures, and the levels' framing check keeps figures and props out from under them.
/// <para>Shop and Challenge are 48 units tall around a centre 68 units up: the floor every level stands on
/// ends 92 units up in a 16:9 window, so the figures' feet stand just above the buttons, and the buttons'
/// centres stay where the recorded replays press them (window y 652).</para>
/// </summary>
public static class HudLayout
{
    public static readonly Vector2 BulletsAt = new(24f, -20f), BulletsSize = new(3 * 44f, 70f);
    public static readonly Vector2 LevelPillSize = new(220f, 64f), LevelPillAt = new(0f, -18f);
    public static readonly Vector2 CoinPillSize = new(210f, 60f), CoinPillAt = new(-24f, -20f);
    public static readonly Vector2 GearSize = new(64f, 64f), GearAt = new(-250f, -18f);
    public static readonly Vector2 ShopSize = new(200f, 48f), ShopAt = new(30f, 44f);
    public static readonly Vector2 ChallengeSize = new(240f, 48f), ChallengeAt = new(-30f, 44f);
    public static readonly Vector2 HintSize = new(150f, 56f), HintAt = new(24f, -110f);
    public static readonly Vector2 BannerSize = new(640f, 56f);

    /// <summary>A named rectangle: (min, max) corners in canvas units.</summary>
    public readonly record struct Area(string Name, Vector2 Min, Vector2 Max)
    {
        public bool Overlaps(Vector2 min, Vector2 max) => min.X < Max.X && max.X > Min.X && min.Y < Max.Y && max.Y > Min.Y;
    }

    /// <summary>Every HUD area on a canvas of <paramref name="canvas"/> units.</summary>
    public static IReadOnlyList<Area> Areas(Vector2 canvas) => new[]
    {
        new Area("bullets", new Vector2(BulletsAt.X, canvas.Y + BulletsAt.Y - BulletsSize.Y), new Vector2(BulletsAt.X + BulletsSize.X, canvas.Y + BulletsAt.Y)),
        new Area("level", new Vector2((canvas.X - LevelPillSize.X) / 2f, canvas.Y + LevelPillAt.Y - LevelPillSize.Y), new Vector2((canvas.X + LevelPillSize.X) / 2f, canvas.Y + LevelPillAt.Y)),
        new Area("coins", new Vector2(canvas.X + CoinPillAt.X - CoinPillSize.X, canvas.Y + CoinPillAt.Y - CoinPillSize.Y), new Vector2(canvas.X + CoinPillAt.X, canvas.Y + CoinPillAt.Y)),
        new Area("gear", new Vector2(canvas.X + GearAt.X - GearSize.X, canvas.Y + GearAt.Y - GearSize.Y), new Vector2(canvas.X + GearAt.X, canvas.Y + GearAt.Y)),
        new Area("hint", new Vector2(HintAt.X, canvas.Y + HintAt.Y - HintSize.Y), new Vector2(HintAt.X + HintSize.X, canvas.Y + HintAt.Y)),
        new Area("Shop", ShopAt, ShopAt + ShopSize),
        new Area("Challenge", new Vector2(canvas.X + ChallengeAt.X - ChallengeSize.X, ChallengeAt.Y), new Vector2(canvas.X + ChallengeAt.X, ChallengeAt.Y + ChallengeSize.Y)),
        new Area("banner", new Vector2((canvas.X - BannerSize.X) / 2f, 0f), new Vector2((canvas.X + BannerSize.X) / 2f, BannerSize.Y)),
    };
}
