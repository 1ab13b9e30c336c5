using Game.Accessibility;
using Game.Assets;

namespace Game.Templates;

/// <summary>
/// The board's figures (the game's prefabs), built in code: shooters, targets with and without a helmet,
/// turrets, bullets and the colour burst. Every instance gets fresh meshes' materials, so colouring one
/// figure never touches another.
/// </summary>
public sealed class BoardFigures : ITemplateFactory
{
    private static readonly Color Ink = new Color32(34, 36, 52, 255);
    private static readonly Color EyeWhite = new Color32(250, 250, 252, 255);
    private static readonly Color Steel = new Color32(150, 158, 172, 255);
    private static readonly Color SteelDark = new Color32(96, 102, 116, 255);
    private static readonly Color Grey = new Color32(128, 132, 142, 255);
    private static readonly Color GreyLight = new Color32(176, 180, 188, 255);

    // Shared meshes: geometry is read-only, only materials vary per instance.
    private const float ShooterRadius = 0.3f;
    private const float ShooterHeight = 0.78f;
    private const float ShooterHeadRadius = 0.24f;
    private static readonly Mesh ShooterBody = MeshBuilder.SplitCapsule(ShooterRadius, ShooterHeight);
    private static readonly Mesh ShooterHead = MeshBuilder.SplitSphere(ShooterHeadRadius);
    private static readonly Mesh EyeBall = MeshBuilder.Sphere(0.075f, 10, 8);
    private static readonly Mesh Pupil = MeshBuilder.Sphere(0.04f, 8, 6);
    private static readonly Mesh TargetBody = MeshBuilder.Sphere(0.34f);
    private static readonly Mesh Foot = MeshBuilder.Capsule(0.08f, 0.26f, 10);
    private static readonly Mesh HelmetDome = MeshBuilder.Sphere(0.3f);
    private static readonly Mesh HelmetBrim = MeshBuilder.Cylinder(0.36f, 0.05f);
    private static readonly Mesh BulletMesh = MeshBuilder.Sphere(0.18f, 12, 8);
    private static readonly Mesh PipMesh = MeshBuilder.Sphere(0.07f, 10, 8);
    private static readonly Mesh TurretPedestal = MeshBuilder.Cylinder(0.5f, 0.3f, 24);
    private static readonly Mesh TurretPost = MeshBuilder.Cylinder(0.09f, 1.5f, 12);
    private static readonly Mesh TurretPlate = MeshBuilder.Box(new Vector3(1.1f, 0.08f, 0.42f));
    // The head rests turned half a turn (its barrel up the lane), so its halves are built the other way round:
    // seen from behind the bank, material 1 (the first colour) is then on the left, as on the seated shooter.
    private static readonly Mesh TurretHead = Merge(MeshBuilder.Cylinder(0.36f, 0.14f, 24), new Vector3(0, -0.12f, 0), MeshBuilder.SplitSphere(0.32f), Vector3.Zero, swapHalves: true);
    private static readonly Mesh TurretBarrel = Merge(MeshBuilder.Cylinder(0.13f, 0.1f, 16), new Vector3(0, 0.24f, 0), MeshBuilder.SplitCapsule(0.1f, 0.5f, 12), Vector3.Zero);

    // A sniper's long rifle with its scope, on the figure and on the turret it sits at.
    private static readonly Mesh RifleBarrel = MeshBuilder.Cylinder(0.06f, 1.25f, 12);
    private static readonly Mesh ScopeTube = MeshBuilder.Cylinder(0.1f, 0.36f, 14);
    private static readonly Mesh ScopeLens = MeshBuilder.Sphere(0.095f, 12, 8);
    private static readonly Mesh LongBarrel = MeshBuilder.Cylinder(0.07f, 0.6f, 14);
    private static readonly Color Lens = new Color32(120, 220, 255, 255);

    /// <summary>Every mesh the figures are drawn with, so a drawer can make them ready before the first level shows.</summary>
    public static IReadOnlyList<Mesh> SharedMeshes { get; } = new[]
    {
        ShooterBody, ShooterHead, EyeBall, Pupil, TargetBody, Foot, HelmetDome, HelmetBrim, BulletMesh, PipMesh,
        TurretPedestal, TurretPost, TurretPlate, TurretHead, TurretBarrel, RifleBarrel, ScopeTube, ScopeLens, LongBarrel,
    };

    /// <summary>The first-colour pips of each turret: at least the largest ammunition of any shooter template.</summary>
    public int FirstPipCount { get; set; } = 4;
    /// <summary>The second-colour pips (a shooter's second colour always starts with 4).</summary>
    public int SecondPipCount { get; set; } = 4;

    public Template CreateShooter(ShooterTemplateData data)
    {
        FirstPipCount = Math.Max(FirstPipCount, data.Ammo);
        return new Template(data.Name, () => BuildShooter(data));
    }

    public Template CreateTarget(TargetTemplateData data) => new(data.Name, () => BuildTarget(data)) { Recipe = data };

    public Template Bullet() => new("bullet", BuildBullet);

    public Template Burst() => new("burst", BuildBurst);

    // ---------------- shooter ----------------

    private static GameObject BuildShooter(ShooterTemplateData data)
    {
        var root = new GameObject(data.Name);
        var shooter = root.AddComponent<ShooterBehaviour>();
        shooter.ShooterData = new ShooterData { FireRate = data.FireRate, Ammo = data.Ammo };
        shooter._targetingStrategy = data.Strategy == TargetingKind.IgnoreSorting
            ? root.AddComponent<IgnoreSortingStrategy>()
            : root.AddComponent<FirstColumnTargeting>();
        var body = Child("Body", root.transform, new Vector3(0, 0.42f, 0));
        var bodyRenderer = Renderer(body, ShooterBody, new Material("ShooterLeft"), new Material("ShooterRight"));
        // The head shares the body's two colour materials, so both halves of the figure change together.
        var head = Child("Head", body.transform, new Vector3(0, 0.6f, 0));
        // Colliders of the figure's own shapes, on the parts that bob and lift: a press takes the shooter drawn
        // under the pointer, never the one behind it whose box would stick out over this one's lower half.
        var trunk = body.AddComponent<CapsuleCollider>();
        trunk.radius = ShooterRadius;
        trunk.height = ShooterHeight;
        head.AddComponent<SphereCollider>().radius = ShooterHeadRadius;
        var colours = bodyRenderer.materials;
        head.AddComponent<MeshRenderer>().mesh = ShooterHead;
        head.GetComponent<MeshRenderer>()!.sharedMaterials = colours;
        Eyes(head.transform, 0.08f, 0.05f, -0.2f);
        shooter.renderer = bodyRenderer;
        // A symbol on the front of each half, where the camera behind the bank sees it.
        FigureSymbols.AttachTo(body, colours[0], new Vector3(-0.14f, 0.2f, -0.24f), FigureSymbols.HalfSize);
        FigureSymbols.AttachTo(body, colours[1], new Vector3(0.14f, 0.2f, -0.24f), FigureSymbols.HalfSize);

        if (data.Strategy == TargetingKind.IgnoreSorting) Rifle(body.transform);

        var animator = root.AddComponent<Animator>();
        animator.motion = new IdleBobMotion { target = body.transform, height = 0.05f, squash = 0.04f };
        animator.shownBy = bodyRenderer;
        shooter.animator = animator;
        return root;
    }

    /// <summary>
    /// A sniper holds a long rifle with a scope upright at its right side, standing out of its outline: the one
    /// shooter that sees through the block reads so at a glance, in colour or with symbols.
    /// </summary>
    private static void Rifle(Transform body)
    {
        var rifle = Child("Rifle", body, new Vector3(0.4f, 0.3f, -0.06f));
        // The muzzle leans out, away from the head.
        rifle.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.26f);
        Renderer(rifle, RifleBarrel, Solid("Rifle", Steel));
        Renderer(Child("Scope", rifle.transform, new Vector3(0f, 0.26f, -0.12f)), ScopeTube, Solid("Scope", Ink));
        Renderer(Child("Lens", rifle.transform, new Vector3(0f, 0.44f, -0.12f)), ScopeLens, Solid("Lens", Lens));
        // Part of the figure for a press too.
        var grip = rifle.AddComponent<CapsuleCollider>();
        grip.radius = 0.14f;
        grip.height = 1.25f;
    }

    // ---------------- target ----------------

    private static GameObject BuildTarget(TargetTemplateData data)
    {
        var root = new GameObject(data.Name);
        var target = root.AddComponent<TargetBehaviour>();
        target.health = data.Health;
        var sphere = root.AddComponent<SphereCollider>();
        sphere.radius = 0.36f;
        sphere.center = new Vector3(0, 0.4f, 0);

        var body = Child("Body", root.transform, new Vector3(0, 0.4f, 0));
        target.renderer = Renderer(body, TargetBody, new Material("Target"));
        // On the crown, above the eyes: the camera looks down on the block, and the row in front hides the bellies.
        FigureSymbols.AttachTo(body, target.renderer.material, new Vector3(0f, 0.29f, -0.16f), FigureSymbols.TargetSize);
        Eyes(body.transform, 0.07f, 0.12f, -0.28f);
        foreach (var side in new[] { -1f, 1f })
        {
            var foot = Child("Foot", body.transform, new Vector3(0.14f * side, -0.3f, -0.04f));
            foot.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            Renderer(foot, Foot, Solid("Foot", Ink));
        }

        if (data.Helmet)
        {
            var helmet = Child("Helmet", body.transform, new Vector3(0, 0.22f, 0));
            var dome = Child("Dome", helmet.transform, Vector3.Zero);
            dome.transform.localScale = new Vector3(1f, 0.62f, 1f);
            Renderer(dome, HelmetDome, Solid("Helmet", Steel));
            Renderer(Child("Brim", helmet.transform, new Vector3(0, -0.02f, 0)), HelmetBrim, Solid("Brim", SteelDark));
            var rb = helmet.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            target.helmet = rb;
        }

        var animator = root.AddComponent<Animator>();
        animator.motion = new CombinedMotion(
            new WalkCycleMotion { stepsPerSecond = 3f, hopHeight = 0.09f, rockDegrees = 9f, fullSpeed = 0.5f },
            new IdleBobMotion { height = 0.02f, squash = 0.03f },
            new DamageReactionMotion())
        { target = body.transform };
        animator.shownBy = target.renderer;
        target.animator = animator;
        return root;
    }

    // ---------------- bullet and burst ----------------

    private static GameObject BuildBullet()
    {
        var root = new GameObject("Bullet");
        var bullet = root.AddComponent<Bullet>();
        bullet.renderer = Renderer(root, BulletMesh, new Material("Bullet"));
        return root;
    }

    private static GameObject BuildBurst()
    {
        var root = new GameObject("Burst");
        var ps = root.AddComponent<ParticleSystem>();
        ps.burstCount = 22;
        ps.lifetime = 0.6f;
        ps.startSpeed = 3.2f;
        ps.spread = 1f;
        ps.gravity = -7f;
        ps.startSize = 0.16f;
        ps.endSize = 0.02f;
        ps.loop = false;
        var r = root.AddComponent<MeshRenderer>();
        // No mesh: the host draws the particles; the renderer only carries their colour.
        r.sharedMaterials = new[] { new Material("Burst") };
        ps.renderer = r;
        return root;
    }

    // ---------------- turret ----------------

    /// <summary>
    /// A turret: a grey pedestal, a turning head whose two colour halves show the seated shooter, a barrel at the
    /// head's back (the head faces away from its target), a seat behind it and a pip row per colour in front.
    /// </summary>
    public Turret BuildTurret(string name, Transform parent, Vector3 worldPosition, out Transform seat)
    {
        var root = new GameObject(name);
        root.transform.SetParent(parent, false);
        root.transform.position = worldPosition;
        var turret = root.AddComponent<Turret>();
        // The base, the post and the plate never move once the turret stands: the drawer builds them once.
        Renderer(Static(Child("Pedestal", root.transform, new Vector3(0, 0.15f, 0))), TurretPedestal, Solid("TurretBase", Grey));

        // The head rides on a post above the seated shooter, so the camera behind the bank sees both.
        Renderer(Static(Child("Post", root.transform, new Vector3(0, 1.0f, 0.42f))), TurretPost, Solid("TurretPost", Grey));
        var head = Child("Head", root.transform, new Vector3(0, 1.9f, 0.3f));
        var headRenderer = Renderer(head, TurretHead, Solid("TurretGrey", GreyLight), new Material("TurretA"), new Material("TurretB"));
        var barrel = Child("Barrel", head.transform, new Vector3(0, 0.02f, -0.42f));
        barrel.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var barrelRenderer = Renderer(barrel, TurretBarrel, Solid("TurretGrey", GreyLight), new Material("TurretA"), new Material("TurretB"));
        // A sniper at the turret lengthens its barrel and tops it with a scope.
        var scope = Child("SniperScope", barrel.transform, Vector3.Zero);
        Renderer(Child("LongBarrel", scope.transform, new Vector3(0, 0.55f, 0)), LongBarrel, Solid("Rifle", Steel));
        Renderer(Child("Scope", scope.transform, new Vector3(0, 0.2f, 0.19f)), ScopeTube, Solid("Scope", Ink));
        Renderer(Child("Lens", scope.transform, new Vector3(0, 0.0f, 0.19f)), ScopeLens, Solid("Lens", Lens));
        turret.sniperScope = scope;
        var muzzle = Child("ShootPosition", head.transform, new Vector3(0, 0.02f, -0.75f));
        turret.rotatePart = head.transform;
        turret.shootPosition = muzzle.transform;
        turret.renderers = new[] { headRenderer, barrelRenderer };
        // The head's back (+z) faces the camera; each half's symbol sits on its upper back.
        var headColours = headRenderer.materials;
        FigureSymbols.AttachTo(head, headColours[1], new Vector3(0.15f, 0.14f, 0.22f), FigureSymbols.HalfSize);
        FigureSymbols.AttachTo(head, headColours[2], new Vector3(-0.15f, 0.14f, 0.22f), FigureSymbols.HalfSize);
        // At rest the barrel points up the lane.
        head.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

        var plate = Child("PipPlate", root.transform, new Vector3(0, 0.05f, -0.78f));
        Renderer(Static(plate), TurretPlate, Solid("Plate", SteelDark));
        turret.colorRenderer = PipRow("FirstColourPips", root.transform, new Vector3(0, 0.14f, -0.68f), FirstPipCount);
        turret.secondColorRenderer = PipRow("SecondColourPips", root.transform, new Vector3(0, 0.14f, -0.88f), SecondPipCount);

        seat = Child("Seat", root.transform, new Vector3(0, 0.3f, -0.15f)).transform;
        turret.Clear();
        return turret;
    }

    private static MeshRenderer[] PipRow(string name, Transform parent, Vector3 centre, int count)
    {
        var row = Child(name, parent, centre);
        var pips = new MeshRenderer[count];
        var step = MathF.Min(0.2f, 1.0f / Math.Max(1, count));
        for (var i = 0; i < count; i++)
        {
            var pip = Child("Pip" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), row.transform,
                new Vector3((i - (count - 1) * 0.5f) * step, 0, 0));
            pip.transform.localScale = new Vector3(step / 0.2f, step / 0.2f, step / 0.2f);
            pips[i] = Renderer(pip, PipMesh, new Material("Pip"));
            FigureSymbols.AttachTo(pip, pips[i].material, Vector3.Zero, step * 0.95f);
        }
        return pips;
    }

    // ---------------- helpers ----------------

    private static GameObject Child(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name, parent.gameObject.World);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go;
    }

    private static GameObject Static(GameObject go)
    {
        go.isStatic = true;
        return go;
    }

    private static MeshRenderer Renderer(GameObject go, Mesh mesh, params Material[] materials)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.materials = materials;
        return r;
    }

    private static Material Solid(string name, Color color)
    {
        var m = new Material(name);
        m.SetColor("_BaseColor", color);
        return m;
    }

    private static void Eyes(Transform parent, float apart, float height, float forward)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = Child("Eye", parent, new Vector3(apart * side, height, forward));
            Renderer(eye, EyeBall, Solid("EyeWhite", EyeWhite));
            Renderer(Child("Pupil", eye.transform, new Vector3(0, 0, -0.05f)), Pupil, Solid("Pupil", Ink));
        }
    }

    /// <summary>One mesh from a grey part (submesh 0) and a two-half part (submeshes 1 and 2).</summary>
    private static Mesh Merge(Mesh grey, Vector3 greyOffset, Mesh split, Vector3 splitOffset, bool swapHalves = false)
    {
        var n = grey.vertices.Length;
        var vertices = new Vector3[n + split.vertices.Length];
        var normals = new Vector3[vertices.Length];
        for (var i = 0; i < n; i++)
        {
            vertices[i] = grey.vertices[i] + greyOffset;
            normals[i] = grey.normals[i];
        }
        for (var i = 0; i < split.vertices.Length; i++)
        {
            vertices[n + i] = split.vertices[i] + splitOffset;
            normals[n + i] = split.normals[i];
        }
        var subs = new int[3][];
        subs[0] = Concat(grey.submeshes, 0);
        subs[1] = Offset(split.submeshes[swapHalves ? 1 : 0], n);
        subs[2] = Offset(split.submeshes[swapHalves ? 0 : 1], n);
        return new Mesh { name = "Turret", vertices = vertices, normals = normals, submeshes = subs };
    }

    private static int[] Concat(int[][] parts, int offset)
    {
        var all = new List<int>();
        foreach (var p in parts) foreach (var i in p) all.Add(i + offset);
        return all.ToArray();
    }

    private static int[] Offset(int[] indices, int offset)
    {
        var r = new int[indices.Length];
        for (var i = 0; i < r.Length; i++) r[i] = indices[i] + offset;
        return r;
    }
}
