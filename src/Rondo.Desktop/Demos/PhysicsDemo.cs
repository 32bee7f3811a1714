/*
 * Builds a walled field of bouncing balls, each carrying a spinning sensor blade, and reacts to
 * the blades' contacts. Register prepares the sprites and records the scene builder; Build then
 * lays out camera, walls and balls, and AddBall wires each ball's DemoBall, DemoSpinner and
 * DemoBlade to one another. From then on the blade drives the effects: its OnTriggerEnter reverses
 * its owner's spinner, starts flashes and calls back to Sparks. Those references start out null,
 * so AddBall must fill them in before contacts arrive.
 */
using System.Numerics;
using Rondo.Engine;

namespace Rondo.Desktop.Demos;

/// <summary>
/// A walled field of balls of different mass, gravity scale and drag, each with a sensor blade spinning on a
/// child: blades that meet clash (both spins reverse, the balls flash, sparks fly), blades that strike a ball
/// make it flash, and every ball leaves a trail. It shows the physics facade and the world renderers at work.
/// </summary>
public static class PhysicsDemo
{
    public const string SceneName = "PhysicsDemo";

    private const float HalfWidth = 5f;
    private const float HalfHeight = 8.5f;
    private const int BallCount = 30;

    private static readonly Color[] Palette =
    {
        Color.Hex("#FF6B6B"), Color.Hex("#4ECDC4"), Color.Hex("#FFD166"), Color.Hex("#6C8CFF"),
        Color.Hex("#B388FF"), Color.Hex("#7BE495"), Color.Hex("#FF9F43"), Color.Hex("#F78FB3"),
    };

    /// <summary>Registers the demo scene on <paramref name="host"/> and returns its name.</summary>
    public static string Register(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        RegisterSprites();
        host.Scenes.RegisterBuilder(SceneName, _ => Build());
        return SceneName;
    }

    private static void RegisterSprites()
    {
        // The base shape is white so that each ball can be given its own colour through its
        // renderer, and so that a flash can brighten it to white.
        SpriteLibrary.Register("demo_ball", p =>
        {
            p.Circle(Vector2.Zero, 0.5f, Color.White);
            p.Circle(new Vector2(-0.14f, 0.16f), 0.16f, new Color(1, 1, 1, 0.35f));
            p.Ring(Vector2.Zero, 0.5f, 0.06f, new Color(0, 0, 0, 0.35f));
        });
        SpriteLibrary.Register("demo_blade", p =>
        {
            p.Polygon(new[] { new Vector2(0, 0.5f), new Vector2(-0.5f, 0.3f), new Vector2(-0.35f, -0.5f), new Vector2(0.35f, -0.5f), new Vector2(0.5f, 0.3f) }, Color.White);
            p.Line(new Vector2(0, -0.45f), new Vector2(0, 0.42f), 0.12f, new Color(1, 1, 1, 0.5f));
        }, 0.25f);
    }

    private static void Build()
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 0, -10);
        var cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = 9.5f;
        cam.Background = Color.Hex("#1B1E2B");
        camera.AddComponent<PositionShake>();

        var floor = new SceneObject("Field").AddComponent<ShapeRenderer>();
        floor.Kind = ShapeKind.RoundedRectangle;
        floor.Size = new Vector2(HalfWidth * 2, HalfHeight * 2);
        floor.CornerRadius = 0.4f;
        floor.Color = Color.Hex("#252A3D");
        floor.SortingOrder = -100;

        // Each wall is 0.5 thick and centred 0.25 outside the field, so its inner face lies
        // exactly on the field's edge. The extra unit of length carries it 0.5 past each end,
        // which closes the corners.
        AddWall("Bottom", new Vector2(0, -HalfHeight - 0.25f), new Vector2(HalfWidth * 2 + 1, 0.5f));
        AddWall("Top", new Vector2(0, HalfHeight + 0.25f), new Vector2(HalfWidth * 2 + 1, 0.5f));
        AddWall("Left", new Vector2(-HalfWidth - 0.25f, 0), new Vector2(0.5f, HalfHeight * 2 + 1));
        AddWall("Right", new Vector2(HalfWidth + 0.25f, 0), new Vector2(0.5f, HalfHeight * 2 + 1));

        var title = new SceneObject("Title");
        title.Transform.Position2D = new Vector2(0, HalfHeight + 0.75f);
        var text = title.AddComponent<TextRenderer>();
        text.Text = "Physics demo";
        text.Size = 0.55f;
        text.Bold = true;
        text.Color = Color.Hex("#E8ECF8");

        for (int i = 0; i < BallCount; i++)
        {
            // Thirty balls fill five columns and six rows, with centres at x from -4 to 4 and y
            // from -6.5 to 6.5 before the jitter. Jitter can bring two neighbours in a row to 1.4
            // apart, while the largest balls need 1.36, so none start overlapping. A larger count,
            // radius or jitter has to be checked against this.
            int col = i % 5;
            int row = i / 5;
            var at = new Vector2(-HalfWidth + 1f + col * 2f + Rng.Range(-0.3f, 0.3f), -HalfHeight + 2f + row * 2.6f + Rng.Range(-0.3f, 0.3f));
            AddBall(i, at);
        }
    }

    private static void AddWall(string name, Vector2 center, Vector2 size)
    {
        var wall = new SceneObject(name) { Tag = "Wall" };
        wall.Transform.Position2D = center;
        var box = wall.AddComponent<BoxCollider>();
        box.Size = size;
        box.Material = PhysicsMaterial.Bouncy;
        var look = wall.AddComponent<ShapeRenderer>();
        look.Kind = ShapeKind.RoundedRectangle;
        look.Size = size;
        look.CornerRadius = 0.2f;
        look.Color = Color.Hex("#3D4463");
    }

    private static void AddBall(int index, Vector2 at)
    {
        // The palette has eight colours, so ball 8 takes the same one as ball 0.
        var color = Palette[index % Palette.Length];
        float mass = Rng.Range(0.5f, 3f);
        // The radius grows with mass, so heavy balls look heavy: mass 0.5 gives 0.38 and mass 3
        // gives 0.68.
        float radius = 0.32f + 0.12f * mass;

        var ball = new SceneObject($"Ball{index}");
        ball.Transform.Position2D = at;
        var body = ball.AddComponent<Body2D>();
        body.Mass = mass;
        body.GravityScale = Rng.Range(0f, 0.25f);
        body.LinearDrag = Rng.Range(0f, 0.15f);
        var circle = ball.AddComponent<CircleCollider>();
        circle.Radius = radius;
        circle.Material = PhysicsMaterial.Bouncy;

        var trail = ball.AddComponent<TrailRenderer>();
        trail.Duration = 0.45f;
        // The trail starts at 70% of the ball's diameter and narrows to nothing, and order 0 keeps
        // it behind the blade at 1 and the ball at 2.
        trail.StartWidth = radius * 1.4f;
        trail.EndWidth = 0;
        trail.SetColor(color, 0.65f, 0f);
        trail.SortingOrder = 0;

        var sprite = ball.AddComponent<SpriteRenderer>();
        sprite.Sprite = "demo_ball";
        sprite.Size = new Vector2(radius * 2, radius * 2);
        sprite.Color = color;
        sprite.SortingOrder = 2;
        var view = ball.AddComponent<DemoBall>();
        view.Sprite = sprite;
        view.BaseColor = color;

        // The blade hangs from this empty child rather than from the ball, so the spinner can turn
        // it about the ball's centre without touching the ball's own rotation.
        var root = new SceneObject("WeaponRoot", ball.Transform);
        var spinner = root.AddComponent<DemoSpinner>();
        // Even balls start spinning one way and odd balls the other.
        spinner.DegreesPerSecond = Rng.Range(220f, 480f) * (index % 2 == 0 ? 1 : -1);
        view.Spinner = spinner;

        float length = 0.7f + radius * 0.6f;
        var blade = new SceneObject("Blade", root.Transform);
        // Half the length is added to the radius so that the blade's inner end meets the ball's
        // rim. For mass 1 the radius is 0.44 and the length 0.964, which puts the centre at 0.922
        // and the tip at 1.404.
        blade.Transform.LocalPosition = new Vector3(0, radius + length * 0.5f, 0);
        // A kinematic body follows its transform instead of forces, and the sensor box below
        // reports contacts without pushing anything, so blades pass through balls.
        blade.AddComponent<Body2D>().Kind = BodyKind.Kinematic;
        var box = blade.AddComponent<BoxCollider>();
        box.Size = new Vector2(0.18f, length);
        box.IsSensor = true;
        var bladeSprite = blade.AddComponent<SpriteRenderer>();
        bladeSprite.Sprite = "demo_blade";
        bladeSprite.Size = new Vector2(0.26f, length);
        bladeSprite.Color = Color.Lerp(color, Color.White, 0.45f);
        bladeSprite.SortingOrder = 1;
        var weapon = blade.AddComponent<DemoBlade>();
        weapon.Owner = view;
        // The blade touches its own ball all the time; that pair is of no interest.
        Physics2D.IgnoreCollision(box, circle);

        float angle = Rng.Range(0f, MathF.PI * 2f);
        // The impulse is scaled by mass, so every ball sets off at the same speed of 8 whatever it
        // weighs; only the direction is random.
        body.AddForce(new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 8f * mass, ForceMode.Impulse);
    }

    /// <summary>Spawns a short burst of sparks at a point; the object removes itself when the sparks are gone.</summary>
    internal static void Sparks(Vector2 at, Color color)
    {
        var o = new SceneObject("Sparks");
        o.Transform.Position2D = at;
        var ps = o.AddComponent<ParticleSystem>();
        // Automatic play is turned off because the settings are filled in after the component is
        // added; Play is called at the end, once they are all in place.
        ps.PlayOnEnable = false;
        ps.Duration = 0.1f;
        ps.Bursts.Add(new ParticleBurst(0, 18));
        ps.LifetimeMin = 0.25f;
        ps.LifetimeMax = 0.5f;
        ps.SpeedMin = 3f;
        ps.SpeedMax = 7f;
        ps.SizeMin = 0.06f;
        ps.SizeMax = 0.12f;
        ps.EndSizeFactor = 0.2f;
        ps.Drag = 2f;
        ps.GravityModifier = 0.4f;
        ps.Shape = ParticleShape.Streak;
        ps.StartColor = Color.White;
        ps.StartColorAlt = color;
        ps.ColorOverLife = Gradient.Fade(Color.White, 1f, 0f);
        ps.SortingOrder = 10;
        var glow = new SceneObject("Glow", o.Transform).AddComponent<ParticleSystem>();
        glow.PlayOnEnable = false;
        glow.Duration = 0.05f;
        glow.Bursts.Add(new ParticleBurst(0, 1));
        glow.LifetimeMin = glow.LifetimeMax = 0.18f;
        glow.SpeedMin = glow.SpeedMax = 0;
        glow.SizeMin = glow.SizeMax = 0.9f;
        glow.EndSizeFactor = 1.6f;
        glow.StartColor = color.WithAlpha(0.55f);
        glow.ColorOverLife = Gradient.Fade(Color.White, 1f, 0f);
        glow.SortingOrder = 9;
        // The lifetime component goes on the parent object, so destroying it takes the glow child
        // along with the sparks.
        o.AddComponent<DemoEffectLifetime>().System = ps;
        ps.Play();
    }
}

/// <summary>The demo ball's look: a white flash on every hit, fading back to its colour.</summary>
internal sealed class DemoBall : Component
{
    /// <summary>
    /// Strength of the flash, from 1 at a hit down to 0. A new hit sets it back to 1 rather than
    /// adding to it.
    /// </summary>
    private float _flash;

    public SpriteRenderer Sprite { get; set; } = null!;

    public Color BaseColor { get; set; }

    public DemoSpinner Spinner { get; set; } = null!;

    public void Flash() => _flash = 1f;

    protected override void Update()
    {
        if (_flash <= 0)
        {
            return;
        }

        // The flash lasts about a sixth of a second. Clamping at 0 makes the last step land
        // exactly on BaseColor, after which Update returns early and leaves the sprite alone.
        _flash = MathF.Max(0, _flash - Time.DeltaTime * 6f);
        Sprite.Color = Color.Lerp(BaseColor, Color.White, _flash);
    }
}

/// <summary>Turns the weapon root every physics step.</summary>
internal sealed class DemoSpinner : Component
{
    public float DegreesPerSecond { get; set; } = 360f;

    /// <summary>
    /// Flips only the sign, so the speed is kept and a second call restores the first direction.
    /// </summary>
    public void Reverse() => DegreesPerSecond = -DegreesPerSecond;

    protected override void FixedUpdate() => Transform.LocalRotation += DegreesPerSecond * Time.DeltaTime;
}

/// <summary>The blade's contacts: another blade is a clash, another ball is a strike.</summary>
internal sealed class DemoBlade : Component, IContactHandler
{
    /// <summary>
    /// Seconds during which this blade ignores new contacts. It is kept per blade, so the other
    /// side of a clash may still react.
    /// </summary>
    private float _cooldown;

    public DemoBall Owner { get; set; } = null!;

    public void OnTriggerEnter(Contact2D contact)
    {
        if (_cooldown > 0)
        {
            return;
        }

        // Each blade handles the clash for its own owner only, since the other blade gets its own
        // call. Reversing the other spinner here as well would turn it twice and cancel the
        // effect.
        if (contact.GetComponent<DemoBlade>() is { } other && other.Owner != Owner)
        {
            _cooldown = 0.15f;
            Owner.Spinner.Reverse();
            Owner.Flash();
            // Both blades hear the clash; one of them shows it.
            if (InstanceId < other.InstanceId)
            {
                // The lower id shows the sparks and shake, so one clash doesn't produce two
                // bursts. The sparks appear at the point of the other collider nearest to this
                // blade's centre.
                var at = contact.Other.ClosestPoint(Transform.Position2D);
                PhysicsDemo.Sparks(at, Owner.BaseColor);
                Camera.Main?.GetComponent<PositionShake>()?.Shake(0.12f, new Vector3(0.08f, 0.08f, 0), 40);
            }

            return;
        }

        // Reached only when no rival blade was hit. The struck ball flashes, while spins stay as
        // they are.
        if (contact.GetComponent<DemoBall>() is { } struck && struck != Owner)
        {
            _cooldown = 0.1f;
            struck.Flash();
        }
    }

    protected override void Update() => _cooldown = MathF.Max(0, _cooldown - Time.DeltaTime);
}

/// <summary>Destroys an effect's object once its particles are gone.</summary>
internal sealed class DemoEffectLifetime : Component
{
    public ParticleSystem System { get; set; } = null!;

    protected override void LateUpdate()
    {
        // The children are checked as well as the main system, so the object isn't removed while
        // the glow or the sparks are still running.
        if (!System.IsRunning && SceneObject.GetComponentsInChildren<ParticleSystem>().All(p => !p.IsRunning))
        {
            SceneObject.Destroy();
        }
    }
}
