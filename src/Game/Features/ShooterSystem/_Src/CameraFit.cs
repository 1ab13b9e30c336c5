/// <summary>
/// Fits the camera to the shooter grid of each level as it loads. Shallow grids keep the base view; a deeper or
/// wider grid moves the camera back and up (and its aim back down the lane) along one path, just far enough that
/// every cell of the grid, with a figure standing in it, shows above the ad banner. The order a level is built on
/// must be readable to the last row.
/// </summary>
public sealed class CameraFit : Behaviour
{
    // Editor-set by the scene builder.
    public Camera? fitCamera;
    public ShooterManager? shooterManager;
    public Vector3 basePosition;
    public Vector3 baseLookAt;
    /// <summary>How the camera moves for each unit along the path, and how its aim moves.</summary>
    public Vector3 positionStep = new(0f, 1.2f, -1f);
    public Vector3 lookAtStep = new(0f, 0f, -0.8f);
    /// <summary>The screen the view is fitted to (only its shape matters) and the share kept free at the bottom.</summary>
    public int referenceWidth = 1080;
    public int referenceHeight = 1920;
    public float bottomShare = 0.08f;
    public float sideShare = 0.01f;
    /// <summary>A figure in a cell: half its width and depth about the cell, and its height above it.</summary>
    public Vector2 figureHalfSize = new(0.42f, 0.36f);
    public float figureHeight = 1.35f;

    private const float PathStep = 0.05f;
    private const float LongestPath = 200f;

    private Action<LevelData>? _onLevelLoaded;

    /// <summary>How far along the path the last fit went (0: the base view).</summary>
    public float PathTaken { get; private set; }

    protected override void OnEnable()
    {
        _onLevelLoaded ??= _ => Fit();
        LevelManager.LevelLoaded += _onLevelLoaded;
    }

    protected override void OnDisable() => LevelManager.LevelLoaded -= _onLevelLoaded;

    public void Fit()
    {
        if (fitCamera == null || shooterManager == null) return;
        var cells = shooterManager.CellPositions;
        var t = 0f;
        if (cells.Length > 0)
        {
            var (min, max) = Extent(cells);
            while (t < LongestPath && !Shows(t, min, max)) t += PathStep;
        }
        Place(t);
        PathTaken = t;
    }

    private (Vector3 min, Vector3 max) Extent(Vector3[,] cells)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in cells)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        min -= new Vector3(figureHalfSize.X, 0f, figureHalfSize.Y);
        max += new Vector3(figureHalfSize.X, figureHeight, figureHalfSize.Y);
        return (min, max);
    }

    private void Place(float t)
    {
        var tf = fitCamera!.transform;
        tf.position = basePosition + positionStep * t;
        tf.LookAt(baseLookAt + lookAtStep * t);
    }

    // The grid's box projects inside the free area exactly when its eight corners do.
    private bool Shows(float t, Vector3 min, Vector3 max)
    {
        Place(t);
        var w = referenceWidth;
        var h = referenceHeight;
        var viewProjection = fitCamera!.ViewMatrix * fitCamera.ProjectionMatrix(w / (float)h);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var clip = Vector4.Transform(new Vector4(corner, 1f), viewProjection);
            if (clip.W <= fitCamera.nearClipPlane) return false;
            var x = clip.X / clip.W;
            var y = clip.Y / clip.W;
            // Normalised device coordinates: x and y from -1 to 1, y up.
            if (x < -1f + 2f * sideShare || x > 1f - 2f * sideShare) return false;
            if (y < -1f + 2f * bottomShare || y > 1f) return false;
        }
        return true;
    }
}
