using System.Numerics;
using Engine;
using Color = Engine.Color;

namespace Game.Sandbox;

/// <summary>
/// A scene that shows every drawing and UI feature at once: textured ground with a dip, a platform,
/// balls, two capsule figures (the blue one aims its arm through the animator's "Aim"), a striped crate,
/// the scrolling dashed aim line, a burst of fire and smoke every second, and a panel with a Vietnamese
/// label and a button whose clicks count up. The bodies, walls and ragdoll are in SandboxPhysics.
/// </summary>
public static class SandboxScene
{
    /// <summary>
    /// Mixes plain letters with stacked diacritics such as ộ, ợ and ồ, so a font that lacks them
    /// shows up at once in the panel.
    /// </summary>
    public const string VietnameseSample = "Chỉ có một Ads Manager được tồn tại ---> Xóa";

    public static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camGo.Transform.LocalPosition = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 60;
        // The driver's Setup call at the end fetches this component with a null-forgiving
        // GetComponent, so it has to be on the camera object by then.
        camGo.AddComponent<CameraShake>();

        BuildWorld();
        var player = Figure("Player", new Vector2(-6.5f, -2.9f), Color.FromHex("#3B7DDD"), facingRight: true, out var arm, out var muzzle);
        // The gunner's arm and muzzle are discarded because only the player's figure is driven.
        Figure("Gunner", new Vector2(7.2f, -3.25f), Color.FromHex("#D94B4B"), facingRight: false, out _, out _);

        var animator = player.AddComponent<Animator>();
        animator.AddState("Idle", 1f, loop: true);
        var aim = player.AddComponent<ParameterRotationDriver>();
        // The bone is the shoulder pivot, so the arm, the gun and the muzzle beneath it turn as
        // one, and the aim line follows.
        aim.Bone = arm;
        aim.AngleAtZero = -80; aim.AngleAtOne = 80;

        var line = AimLine();
        var fx = Explosion(new Vector2(2.8f, -1.6f));
        var ui = BuildUi();

        SandboxPhysics.Build();
        // The driver comes last because Setup needs the animator, muzzle, line, particles and UI
        // to exist already.
        var driver = new GameObject("Sandbox Driver").AddComponent<SandboxDriver>();
        driver.Setup(animator, muzzle, line, fx, ui.counter, ui.button, ui.ring, camGo.GetComponent<CameraShake>()!);
    }

    /// <summary>
    /// Makes the scenery and gives it colliders. Only the balls, crate and barrel also get a
    /// Rigidbody2D, which is what lets SandboxPhysics.Blast push them; the ground and platform have
    /// none.
    /// </summary>
    private static void BuildWorld()
    {
        var dirt = ProceduralTextures.Dirt(64, Color.FromHex("#8A6A45"), seed: 3);
        var ground = new GameObject("Ground").AddComponent<ShapeRenderer>();
        ground.SetPolygon(SandboxPhysics.GroundOutline);
        ground.Texture = dirt;
        // At 48 texels a metre the 64-texel texture repeats every 64 / 48 = 1.33 m.
        ground.TexelsPerMetre = 48;
        ground.OutlineWidth = 0.08f;
        ground.OutlineColor = Color.FromHex("#4A3520");
        ground.SortingOrder = -1;
        // Drawing and collision share one outline, so bodies rest on the edge that is seen.
        ground.GameObject.AddComponent<PolygonCollider2D>().SetPath(SandboxPhysics.GroundOutline);

        var grass = new GameObject("Grass Edge").AddComponent<LineRenderer>();
        // These are the nine upper points of SandboxPhysics.GroundOutline, listed left to right
        // without the two bottom corners. It is a separate copy: a change to the ground's surface
        // must be made here too, or the grass leaves the edge.
        var edge = new Vector2[] { new(-12, -3.3f), new(-7, -3.4f), new(-3, -3.6f), new(0f, -3.8f), new(1.2f, -4.8f), new(3.2f, -4.6f), new(4.5f, -3.6f), new(8, -3.2f), new(12, -3.0f) };
        grass.SetPoints(edge);
        grass.Width = 0.16f;
        grass.StartColor = grass.EndColor = Color.FromHex("#5DBB4C");
        grass.SortingOrder = 0;

        var platform = new GameObject("Platform").AddComponent<ShapeRenderer>();
        platform.Transform.LocalPosition = new Vector3(5.8f, -0.9f, 0);
        platform.SetRoundedRectangle(new Vector2(3.2f, 0.45f), 0.15f);
        platform.Texture = ProceduralTextures.Noise(64, Color.FromHex("#9AA3AD"), Color.FromHex("#6E7780"), 6, seed: 9);
        platform.OutlineWidth = 0.06f;
        platform.OutlineColor = Color.FromHex("#3E454C");
        // The tilt is on the transform that carries both renderer and collider, so the two stay
        // aligned.
        platform.Transform.LocalRotation = -4;
        platform.GameObject.AddComponent<BoxCollider2D>().Size = new Vector2(3.2f, 0.45f);

        // A few balls resting in the dip and one in the air.
        (Vector2 pos, float r, string hex)[] balls = { (new(1.4f, -4.4f), 0.35f, "#F2C14E"), (new(2.3f, -4.35f), 0.28f, "#E86A92"), (new(-1.5f, 1.5f), 0.45f, "#7AC74F") };
        // The first two start just clear of the ground. The ball at x = 1.4 has its bottom at -4.4
        // - 0.35 = -4.75, and the surface there is at -4.78. Starting them lower would make them
        // overlap the ground.
        foreach (var (pos, r, hex) in balls)
        {
            var b = new GameObject("Ball").AddComponent<ShapeRenderer>();
            b.GameObject.AddComponent<CircleCollider2D>().Radius = r;
            b.GameObject.AddComponent<Rigidbody2D>();
            b.Transform.LocalPosition = new Vector3(pos, 0);
            b.SetCircle(r);
            b.Color = Color.FromHex(hex);
            b.OutlineWidth = 0.05f;
            b.OutlineColor = Color.FromHex("#2B2B2B");
        }

        var crate = new GameObject("Crate").AddComponent<SpriteRenderer>();
        crate.Transform.LocalPosition = new Vector3(-2.2f, -3.05f, 0);
        crate.Texture = ProceduralTextures.Stripes(64, Color.FromHex("#C98B3C"), Color.FromHex("#A8702B"), 8);
        crate.Size = new Vector2(1.1f, 1.1f);
        crate.Transform.LocalRotation = 6;
        // The collider copies the sprite's size, so Size must be set before this line.
        crate.GameObject.AddComponent<BoxCollider2D>().Size = crate.Size;
        crate.GameObject.AddComponent<Rigidbody2D>().Mass = 2f;

        var barrel = new GameObject("Barrel").AddComponent<ShapeRenderer>();
        barrel.Transform.LocalPosition = new Vector3(8.8f, -2.45f, 0);
        barrel.SetRoundedRectangle(new Vector2(0.8f, 1.1f), 0.12f);
        barrel.Color = Color.FromHex("#C0392B");
        barrel.OutlineWidth = 0.06f;
        barrel.OutlineColor = Color.FromHex("#5E1B14");
        barrel.GameObject.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 1.1f);
        // Blast applies an impulse, so for the same push this mass gains two thirds of the speed
        // of the crate with its mass of 2.
        barrel.GameObject.AddComponent<Rigidbody2D>().Mass = 3f;
        // As a child of the barrel the lettering moves and tips with it.
        var tnt = new GameObject("TNT", barrel.Transform).AddComponent<TextRenderer>();
        tnt.Text = "TNT";
        tnt.FontSize = 0.32f;
        tnt.Bold = true;
        tnt.SortingOrder = 1;
    }

    /// <summary>A jointed figure of capsules with a round head; returns its root, the aiming arm and the gun's muzzle.</summary>
    private static GameObject Figure(string name, Vector2 feet, Color color, bool facingRight, out Transform arm, out Transform muzzle)
    {
        var root = new GameObject(name);
        root.Transform.LocalPosition = new Vector3(feet, 0);
        // A negative x scale mirrors the children as well, so the parts below are laid out once,
        // facing right.
        if (!facingRight) root.Transform.LocalScale = new Vector2(-1, 1);
        var outline = Color.FromHex("#1E2230");

        // Returns a renderer that has its style but no geometry yet, so each caller must set a
        // shape on the result.
        ShapeRenderer Part(string partName, Transform parent, Vector2 at, float rot, int order)
        {
            var go = new GameObject(partName, parent);
            go.Transform.LocalPosition = new Vector3(at, 0);
            go.Transform.LocalRotation = rot;
            var r = go.AddComponent<ShapeRenderer>();
            r.Color = color; r.OutlineColor = outline; r.OutlineWidth = 0.04f; r.SortingOrder = order;
            return r;
        }

        Part("Leg L", root.Transform, new(-0.12f, 0.42f), 8, 1).SetCapsule(0.85f, 0.11f);
        Part("Leg R", root.Transform, new(0.12f, 0.42f), -8, 1).SetCapsule(0.85f, 0.11f);
        Part("Body", root.Transform, new(0, 1.12f), 0, 2).SetCapsule(0.8f, 0.2f);
        Part("Head", root.Transform, new(0, 1.72f), 0, 3).SetCircle(0.22f);
        // An empty pivot at the joint. Rotating it swings the arm about the shoulder, whereas
        // rotating a centred capsule would spin it about its middle.
        var shoulder = new GameObject("Shoulder", root.Transform);
        shoulder.Transform.LocalPosition = new Vector3(0.05f, 1.32f, 0);
        // The capsule runs from the pivot outwards to x = 0.55, where the gun is attached.
        Part("Arm", shoulder.Transform, Vector2.Zero, 0, 4).SetCapsule(Vector2.Zero, new Vector2(0.55f, 0), 0.08f);
        var gun = Part("Gun", shoulder.Transform, new(0.55f, 0.05f), 0, 5);
        // The shape is shifted 0.1 along the gun, so its front edge is at 0.55 + 0.1 + 0.3 = 0.95.
        // The muzzle below uses that same x and must move with any change to the gun's length.
        gun.SetRoundedRectangle(new Vector2(0.6f, 0.16f), 0.04f, new Vector2(0.1f, 0));
        gun.Color = Color.FromHex("#3A3F47");
        var tip = new GameObject("Muzzle", shoulder.Transform);
        tip.Transform.LocalPosition = new Vector3(0.95f, 0.05f, 0);
        // The arm handed out is the pivot, not the capsule named "Arm"; SandboxDriver also reads
        // the pivot's direction as the muzzle's parent.
        arm = shoulder.Transform;
        muzzle = tip.Transform;
        return root;
    }

    /// <summary>
    /// Sets only the look of the line; its points and texture offset are rewritten in
    /// SandboxDriver.LateUpdate.
    /// </summary>
    private static LineRenderer AimLine()
    {
        var line = new GameObject("Aim Line").AddComponent<LineRenderer>();
        line.Texture = ProceduralTextures.Dash(64, 16, 0.55f);
        // Tiling repeats the dash every 0.45 m, so dashes keep their length while the path
        // changes; a 14 m path shows about 31 of them.
        line.TextureMode = LineTextureMode.Tile;
        line.TileLength = 0.45f;
        line.Width = 0.14f;
        line.StartColor = new Color(1, 1, 1, 0.95f);
        line.EndColor = new Color(1, 1, 1, 0.35f);
        line.SortingOrder = 10;
        return line;
    }

    /// <summary>
    /// Configures three particle systems that SandboxDriver sets off together through Emit. The
    /// fire sits on the parent object, and its position is also the centre of the physics push, so
    /// moving this object moves both.
    /// </summary>
    private static (ParticleSystem fire, ParticleSystem smoke, ParticleSystem flash) Explosion(Vector2 at)
    {
        var go = new GameObject("Explosion");
        go.Transform.LocalPosition = new Vector3(at, 0);
        // Alpha-blended flames keep their colour over a bright sky; a short additive flash gives the glow.
        var fire = go.AddComponent<ParticleSystem>();
        fire.StartLifetime = new FloatRange(0.35f, 0.7f);
        fire.StartSpeed = new FloatRange(1.5f, 5f);
        fire.StartSize = new FloatRange(0.4f, 0.9f);
        fire.StartColor = new ColorRange(Color.FromHex("#FFC93C"), Color.FromHex("#FF6A1A"));
        // The last stop has zero alpha, so flames fade out before their lifetime ends instead of
        // vanishing abruptly.
        fire.ColorOverLifetime = new ColorGradient(Color.White, new Color(1, 0.55f, 0.3f, 0.9f), new Color(0.45f, 0.12f, 0.05f, 0));
        fire.SizeOverLifetime = new FloatCurve(0.6f, 1.3f, 0.5f);
        fire.Drag = 2.5f;
        fire.ShapeRadius = 0.2f;
        fire.SortingOrder = 21;

        var flash = new GameObject("Flash", go.Transform).AddComponent<ParticleSystem>();
        flash.Blend = ParticleBlend.Additive;
        // Lasting 0.2 s at most, a flash is gone well before the next burst a second later.
        flash.StartLifetime = new FloatRange(0.12f, 0.2f);
        flash.StartSpeed = new FloatRange(0f, 0.5f);
        flash.StartSize = new FloatRange(1.6f, 2.2f);
        flash.StartColor = new Color(1f, 0.8f, 0.4f, 0.55f);
        flash.ColorOverLifetime = new ColorGradient(Color.White, new Color(1, 1, 1, 0));
        flash.SortingOrder = 22;

        var smokeGo = new GameObject("Smoke", go.Transform);
        var smoke = smokeGo.AddComponent<ParticleSystem>();
        // Smoke can live 1.4 s, longer than the one-second burst interval, so two bursts overlap
        // for up to 0.4 s, with as many as 36 puffs from 18 a burst.
        smoke.StartLifetime = new FloatRange(0.8f, 1.4f);
        smoke.StartSpeed = new FloatRange(0.5f, 2f);
        smoke.StartSize = new FloatRange(0.5f, 1.0f);
        smoke.StartColor = new ColorRange(new Color(0.35f, 0.35f, 0.38f, 0.7f), new Color(0.55f, 0.55f, 0.58f, 0.6f));
        smoke.ColorOverLifetime = new ColorGradient(Color.White, new Color(1, 1, 1, 0));
        smoke.SizeOverLifetime = new FloatCurve(0.7f, 1.8f);
        // Negative gravity makes the smoke drift upwards.
        smoke.GravityModifier = -0.08f;
        smoke.Drag = 1.5f;
        smoke.ShapeRadius = 0.3f;
        smoke.SortingOrder = 20;
        // The three elements have the same type, so swapping two would still compile; the order
        // has to match the tuple that SandboxDriver.Setup takes.
        return (fire, smoke, flash);
    }

    /// <summary>
    /// Builds the panel and the bar, and returns only the parts that SandboxDriver reads or
    /// changes. The bar is left out because its own tween runs it.
    /// </summary>
    private static (Text counter, Button button, Image ring) BuildUi()
    {
        var canvas = Canvas.Create("Sandbox Canvas", 10);
        var panelGo = new GameObject("Panel", canvas.Transform);
        var panel = panelGo.AddComponent<Image>();
        // The anchor (0, 1) is the top left corner, so the negative y offset moves the panel down
        // into view.
        panel.RectTransform.Place(new Vector2(0, 1), new Vector2(620, 210), new Vector2(24, -24));
        panel.Color = new Color(0.1f, 0.12f, 0.18f, 0.82f);
        panel.CornerRadius = 22;
        panel.OutlineWidth = 3;
        panel.OutlineColor = new Color(1, 1, 1, 0.25f);

        var title = Label(panelGo.Transform, "Title", "Sandbox — đồ họa & giao diện", 30, true, new Vector2(0, 1), new Vector2(580, 44), new Vector2(20, -14), TextAnchor.UpperLeft);
        title.Color = Color.FromHex("#FFE9A8");
        var vi = Label(panelGo.Transform, "Vietnamese", VietnameseSample, 24, false, new Vector2(0, 1), new Vector2(580, 36), new Vector2(20, -62), TextAnchor.UpperLeft);
        vi.ShadowColor = new Color(0, 0, 0, 0.5f);

        var buttonGo = new GameObject("Button", panelGo.Transform);
        var bImage = buttonGo.AddComponent<Image>();
        // The bottom row is spaced by hand with 12-unit gaps: the button ends at 20 + 230 = 250,
        // the counter spans 262 to 372 and the caption starts at 384. Widening one means shifting
        // those after it.
        bImage.RectTransform.Place(new Vector2(0, 0), new Vector2(230, 70), new Vector2(20, 20));
        bImage.Color = Color.FromHex("#F5A623");
        bImage.CornerRadius = 35;
        bImage.OutlineWidth = 3;
        bImage.OutlineColor = Color.FromHex("#8A5A0F");
        var button = buttonGo.AddComponent<Button>();
        var bLabel = Label(buttonGo.Transform, "Label", "Bấm vào đây", 28, true, new Vector2(0.5f, 0.5f), new Vector2(220, 60), Vector2.Zero, TextAnchor.MiddleCenter);
        bLabel.Color = Color.FromHex("#2B1A00");

        // The text starts at "0" to agree with the driver's click count. Right alignment keeps the
        // last digit beside the caption as the number grows.
        var counter = Label(panelGo.Transform, "Counter", "0", 44, true, new Vector2(0, 0), new Vector2(110, 70), new Vector2(262, 20), TextAnchor.MiddleRight);
        counter.Color = Color.White;
        Label(panelGo.Transform, "Counter Caption", "lần bấm", 22, false, new Vector2(0, 0), new Vector2(150, 30), new Vector2(384, 30), TextAnchor.MiddleLeft).Color = new Color(1, 1, 1, 0.7f);

        var ringGo = new GameObject("Ring", panelGo.Transform);
        var ringBack = ringGo.AddComponent<Image>();
        ringBack.RectTransform.Place(new Vector2(1, 0), new Vector2(80, 80), new Vector2(-24, 16));
        ringBack.Color = new Color(1, 1, 1, 0.15f);
        // Half the 80-unit side makes the square a circle. The fill is inset by 6 on each side,
        // which leaves 68, hence its radius of 34.
        ringBack.CornerRadius = 40;
        var fillGo = new GameObject("Ring Fill", ringGo.Transform);
        var ring = fillGo.AddComponent<Image>();
        ring.RectTransform.Stretch(6);
        ring.Color = Color.FromHex("#6FD08C");
        ring.CornerRadius = 34;
        // FillAmount, which the driver sets each frame, has a visible effect only on a filled
        // image.
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.RadialTop;

        // A bullet-style bar at the bottom right shows a horizontal fill.
        var barBack = new GameObject("Bar", canvas.Transform).AddComponent<Image>();
        barBack.RectTransform.Place(new Vector2(1, 1), new Vector2(300, 28), new Vector2(-24, -30));
        barBack.Color = new Color(0, 0, 0, 0.35f);
        barBack.CornerRadius = 14;
        var bar = new GameObject("Bar Fill", barBack.Transform).AddComponent<Image>();
        bar.RectTransform.Stretch(4);
        bar.Color = Color.FromHex("#4FC3F7");
        // The inset of 4 leaves a height of 28 - 8 = 20, so a radius of 10 keeps the ends round.
        bar.CornerRadius = 10;
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0;
        // The tween runs from the current value, so the zero set above is its low end. With -1
        // loops and Yoyo it goes on without end, 2.5 s up and 2.5 s back.
        bar.DOFillAmount(1, 2.5f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
        return (counter, button, ring);
    }

    /// <summary>
    /// Places a text box relative to its parent and returns it, so callers can add a colour or
    /// shadow.
    /// </summary>
    private static Text Label(Transform parent, string name, string text, float size, bool bold, Vector2 anchor, Vector2 box, Vector2 pos, TextAnchor align)
    {
        var t = new GameObject(name, parent).AddComponent<Text>();
        t.RectTransform.Place(anchor, box, pos);
        t.Value = text;
        t.FontSize = size;
        t.Bold = bold;
        t.Alignment = align;
        return t;
    }
}
