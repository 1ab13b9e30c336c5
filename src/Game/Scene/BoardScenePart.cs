using Game.Assets;
using Game.Features.AudioSystem._Src;
using Game.Templates;

namespace Game.Scene;

/// <summary>
/// The board: camera and light, the lane, the target block, the shooter bank with its turret slots and the
/// bank trigger, bullets, bursts, the level manager and the stall countdown, plus the always-there managers
/// (haptics, audio, game state). Every editor-set value of the board is in <see cref="Layout"/>.
/// </summary>
public sealed class BoardScenePart : IScenePart
{
    /// <summary>The board's editor-set values, in one place.</summary>
    public static class Layout
    {
        public const int SlotCount = 4;
        public const float SlotSpacing = 1.3f;
        /// <summary>Turret bodies; their seats stand at about z = -6.5.</summary>
        public static readonly Vector3 TurretRow = new(0f, -0.5f, -6.2f);
        /// <summary>The queue's front row; rows go back one unit each.</summary>
        public static readonly Vector3 QueueFront = new(0f, -0.7f, -8.5f);
        public static readonly Vector3 TargetSpawner = new(0f, -0.5f, 0f);
        /// <summary>The bank: a trigger across the lane between the turrets and the targets.</summary>
        public static readonly Vector3 BankCentre = new(0f, 0f, -5.5f);
        public static readonly Vector3 BankSize = new(14f, 3f, 0.5f);
        public const int InitialBulletPool = 16;
        public static readonly Vector3 CameraPosition = new(0f, 12.5f, -18f);
        public static readonly Vector3 CameraLookAt = new(0f, -0.5f, -3.2f);
        public const float CameraFieldOfView = 50f;
        /// <summary>
        /// Deeper or wider shooter grids move the camera along this path (per unit: back, and up more than back,
        /// its aim back less). Rising faster than it backs away keeps the view steep enough that a press on a
        /// front shooter is not caught by the one behind it, and the front of the block stays in view.
        /// </summary>
        public static readonly Vector3 CameraPathStep = new(0f, 1.2f, -1f);
        public static readonly Vector3 CameraAimPathStep = new(0f, 0f, -0.8f);
        /// <summary>The bottom share of the screen the grid keeps clear: the ad banner and a margin.</summary>
        public const float CameraFitBottomShare = Services.IAdMediationService.BannerHeightFraction + 0.01f;
        public const float LaneHalfWidth = 3.1f;
        // Far enough back for the deepest shooter grid the camera fit makes room for.
        public const float LaneStart = -60f;
        public const float LaneEnd = 32f;
    }

    /// <summary>The sky behind the lane: the camera's background.</summary>
    public static readonly Color SkyColor = new Color32(150, 196, 236, 255);
    private static readonly Color LaneColor = new Color32(226, 232, 244, 255);
    private static readonly Color EdgeColor = new Color32(112, 124, 168, 255);
    private static readonly Color BankColor = new Color32(250, 118, 104, 255);
    private static readonly Color BankFloorColor = new Color32(196, 204, 226, 255);

    public BoardFigures Figures { get; } = new();
    public GameAssets Assets { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public TargetSpawner TargetSpawner { get; private set; } = null!;
    public FigureReserve FigureReserve { get; private set; } = null!;
    public ShooterManager ShooterManager { get; private set; } = null!;
    public BulletPool BulletPool { get; private set; } = null!;
    public ParticleManager ParticleManager { get; private set; } = null!;
    public LevelManager LevelManager { get; private set; } = null!;
    public NoMatchUi NoMatchUi { get; private set; } = null!;
    public CameraFit CameraFit { get; private set; } = null!;

    public void Create(SceneContext ctx)
    {
        var world = ctx.World;
        var setup = ctx.Setup;
        LevelData? single = null;
        if (setup.SingleLevelFile != null)
        {
            Assets = GameAssets.Load(setup.AssetsDirectory, Figures, loadLevelList: false);
            single = Assets.LoadLevelFile(setup.SingleLevelFile, Figures);
        }
        else
        {
            Assets = GameAssets.Load(setup.AssetsDirectory, Figures);
        }
        ctx.Assets = Assets;
        foreach (var warning in Assets.TutorialWarnings()) Log.Warning(warning);
        ctx.Board = this;

        // Managers that others call while waking come first.
        new GameObject("VibrationManager", world).AddComponent<VibrationManager>();
        var audio = new GameObject("AudioService", world).AddComponent<AudioService>();
        audio._sfxContainer = Assets.Sfx;
        audio._musicContainer = Assets.Music;
        audio.gameObject.AddComponent<MusicDirector>();
        new GameObject("GameManager", world).AddComponent<GameManager>();

        var cameraObject = new GameObject("Main Camera", world);
        cameraObject.transform.position = Layout.CameraPosition;
        cameraObject.transform.LookAt(Layout.CameraLookAt);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.fieldOfView = Layout.CameraFieldOfView;
        Camera.backgroundColor = SkyColor;
        Camera.MakeMain();
        ctx.Camera = Camera;

        var lightObject = new GameObject("Light", world);
        lightObject.transform.rotation = MathUtil.Euler(55f, -30f, 0f);
        lightObject.AddComponent<Light>();

        CreateLane(world);

        var spawnerObject = new GameObject("TargetSpawner", world);
        spawnerObject.transform.position = Layout.TargetSpawner;
        TargetSpawner = spawnerObject.AddComponent<TargetSpawner>();
        // Off until the window turns it on: headless runs and tests build each block as it loads.
        FigureReserve = spawnerObject.AddComponent<FigureReserve>();
        FigureReserve.enabled = false;
        TargetSpawner.reserve = FigureReserve;

        var bankObject = new GameObject("ShooterManager", world);
        bankObject.transform.position = Layout.BankCentre;
        var bank = bankObject.AddComponent<BoxCollider>();
        bank.isTrigger = true;
        bank.size = Layout.BankSize;
        ShooterManager = bankObject.AddComponent<ShooterManager>();
        var queue = new GameObject("ShooterQueue", world);
        queue.transform.position = Layout.QueueFront;
        ShooterManager.parent = queue.transform;
        var fit = cameraObject.AddComponent<CameraFit>();
        fit.fitCamera = Camera;
        fit.shooterManager = ShooterManager;
        fit.basePosition = Layout.CameraPosition;
        fit.baseLookAt = Layout.CameraLookAt;
        fit.positionStep = Layout.CameraPathStep;
        fit.lookAtStep = Layout.CameraAimPathStep;
        fit.bottomShare = Layout.CameraFitBottomShare;
        CameraFit = fit;
        var turretsObject = new GameObject("Turrets", world);
        ShooterManager._shooters = new ShooterBehaviour?[Layout.SlotCount];
        ShooterManager._turrets = new Turret?[Layout.SlotCount];
        ShooterManager._positions = new Transform?[Layout.SlotCount];
        for (var i = 0; i < Layout.SlotCount; i++)
        {
            var x = (i - (Layout.SlotCount - 1) * 0.5f) * Layout.SlotSpacing;
            ShooterManager._turrets[i] = Figures.BuildTurret("Turret-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture),
                turretsObject.transform, Layout.TurretRow + new Vector3(x, 0f, 0f), out var seat);
            ShooterManager._positions[i] = seat;
        }

        // The pool wakes before the level manager, which asks it for its first bullets.
        BulletPool = new GameObject("BulletPool", world).AddComponent<BulletPool>();
        BulletPool.bulletTemplate = Figures.Bullet();
        BulletPool.initialPoolSize = Layout.InitialBulletPool;

        ParticleManager = new GameObject("ParticleManager", world).AddComponent<ParticleManager>();
        ParticleManager.burstTemplate = Figures.Burst();

        LevelManager = new GameObject("LevelManager", world).AddComponent<LevelManager>();
        LevelManager.shooterManager = ShooterManager;
        LevelManager.targetSpawner = TargetSpawner;
        if (single != null)
        {
            LevelManager.levelData = single;
            LevelManager.levels = new[] { single };
            LevelManager.HardLoad = true;
        }
        else
        {
            LevelManager.levels = Assets.Levels.ToArray();
            LevelManager.levelData = Assets.Levels[0];
        }
        ctx.LevelManager = LevelManager;

        NoMatchUi = new GameObject("NoMatchUi", world).AddComponent<NoMatchUi>();
        NoMatchUi.shooterManager = ShooterManager;
        ShooterManager.noMatchUi = NoMatchUi;
    }

    public void Link(SceneContext ctx)
    {
        LevelManager.levelTextUpdater = ctx.LevelText;
        LevelManager.enemySlider = ctx.EnemySlider;
        NoMatchUi.canvasGroup = ctx.NoMatchOverlay;
        NoMatchUi.circle = ctx.NoMatchCircle;
    }

    private static void CreateLane(World world)
    {
        var lane = new GameObject("Lane", world);
        var length = Layout.LaneEnd - Layout.LaneStart;
        var midZ = (Layout.LaneEnd + Layout.LaneStart) * 0.5f;
        Block("Floor", lane.transform, new Vector3(0f, -0.55f, midZ), new Vector3(Layout.LaneHalfWidth * 2f, 0.1f, length), LaneColor);
        Block("EdgeLeft", lane.transform, new Vector3(-Layout.LaneHalfWidth - 0.1f, -0.4f, midZ), new Vector3(0.2f, 0.35f, length), EdgeColor);
        Block("EdgeRight", lane.transform, new Vector3(Layout.LaneHalfWidth + 0.1f, -0.4f, midZ), new Vector3(0.2f, 0.35f, length), EdgeColor);
        // The bank: a red line the block must not cross, and the darker floor of the shooters' side.
        Block("BankLine", lane.transform, new Vector3(0f, -0.49f, Layout.BankCentre.Z), new Vector3(Layout.LaneHalfWidth * 2f, 0.02f, 0.18f), BankColor);
        var bankDepth = Layout.BankCentre.Z - Layout.LaneStart;
        Block("BankFloor", lane.transform, new Vector3(0f, -0.5f, Layout.LaneStart + bankDepth * 0.5f - 0.1f),
            new Vector3(Layout.LaneHalfWidth * 2f, 0.01f, bankDepth - 0.2f), BankFloorColor);
    }

    private static void Block(string name, Transform parent, Vector3 position, Vector3 size, Color color)
    {
        var go = new GameObject(name, parent.gameObject.World) { isStatic = true };
        go.transform.SetParent(parent, false);
        go.transform.position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = MeshBuilder.Box(size);
        var m = new Material(name);
        m.SetColor("_BaseColor", color);
        r.sharedMaterials = new[] { m };
    }
}
