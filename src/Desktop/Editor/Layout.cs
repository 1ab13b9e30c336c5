using System;
using System.Numerics;
using Game.Editor;

namespace Desktop.Editor;

/// <summary>
/// Where the editor puts the board and its panel in a window of a given size: the block above the bank line, the
/// turrets below it, the shooter grid below them, columns as far apart as the level's spacings set them. The same
/// numbers draw a cell and find the cell under the pointer.
/// </summary>
public sealed class Layout
{
    private const float MinUnit = 12, MaxUnit = 44;

    public int Width, Height;
    public int BoardX, BoardW, BoardH, PanelX, PanelY;
    public bool Portrait;
    public int TargetAreaTop, TargetAreaBottom, BankY, TurretY, ShooterAreaTop;
    public float TargetUnit, TargetPitch, ShooterUnit, ShooterPitch;
    private float _targetRowStep, _shooterRowStep;
    public int TargetTop, TargetRows, TargetColumns, ShooterRows, ShooterColumns;
    private bool _scrolled;
    private int _visible;

    public static Layout Of(int width, int height, LevelState level, int targetTop)
    {
        var l = new Layout { Width = width, Height = height };
        // A portrait board; the panels take what a landscape window has beside it, and a portrait window's lower part.
        l.Portrait = width < 1000 && height > width;
        l.BoardX = 0;
        if (l.Portrait)
        {
            l.BoardW = width;
            l.BoardH = (int)(height * 0.55f);
            l.PanelX = 0;
            l.PanelY = l.BoardH;
        }
        else
        {
            // The game's own portrait shape, so the scene shows as the player sees it.
            l.BoardH = height - 28;
            l.BoardW = Math.Max(300, Math.Min(width - 560, l.BoardH * 9 / 16));
            l.PanelX = l.BoardX + l.BoardW;
            l.PanelY = 0;
        }
        var t = level.Targets;
        var s = level.Shooters;
        (l.TargetRows, l.TargetColumns, l.ShooterRows, l.ShooterColumns) = (t.Rows, t.Columns, s.Rows, s.Columns);
        var available = l.BoardH - (l.Portrait ? 16 : 36) - 8;
        var band = 60;
        var shootersH = Math.Min(s.Rows * MaxUnit, (available - band) * 0.38f);
        var targetsH = available - band - shootersH;
        l.TargetAreaTop = 8;
        l.TargetAreaBottom = (int)(l.TargetAreaTop + targetsH);
        l.BankY = l.TargetAreaBottom + 8;
        l.TurretY = l.BankY + 14;
        l.ShooterAreaTop = l.BankY + band;

        var width1 = l.BoardW * 0.92f;
        var tu = Math.Clamp(Math.Min(width1 / ((t.Columns - 1) * level.Spacing + 1), targetsH / t.Rows), MinUnit, MaxUnit);
        l._targetRowStep = tu;
        l.TargetPitch = tu * level.Spacing;
        l.TargetUnit = tu * Math.Min(1f, level.Spacing);
        l._visible = Math.Max(1, (int)(targetsH / tu));
        l._scrolled = t.Rows > l._visible;
        l.TargetTop = l._scrolled ? Math.Clamp(targetTop, 0, t.Rows - l._visible) : 0;

        var su = Math.Clamp(Math.Min(width1 / ((s.Columns - 1) * level.PlayerUnitSpacing + 1), shootersH / s.Rows), MinUnit, MaxUnit);
        l._shooterRowStep = su;
        l.ShooterPitch = su * level.PlayerUnitSpacing;
        l.ShooterUnit = su * Math.Min(1f, level.PlayerUnitSpacing);
        return l;
    }

    private float Centre => BoardX + BoardW / 2f;

    public float TargetColumnX(int c) => Centre + (c - (TargetColumns - 1) / 2f) * TargetPitch;
    public float ShooterColumnX(int c) => Centre + (c - (ShooterColumns - 1) / 2f) * ShooterPitch;

    /// <summary>The front row sits on the bank line; a block taller than the area scrolls.</summary>
    public float TargetRowY(int r) => _scrolled
        ? TargetAreaTop + (r - TargetTop + 0.5f) * _targetRowStep
        : TargetAreaBottom - (TargetRows - r - 0.5f) * _targetRowStep;

    public bool TargetRowShown(int r) => !_scrolled || (r >= TargetTop && r < TargetTop + _visible);

    public float ShooterRowY(int r) => ShooterAreaTop + (r + 0.5f) * _shooterRowStep;

    public Raylib_cs.Rectangle CellRect(EditorGrid grid, int r, int c)
    {
        var (x, y, s) = grid == EditorGrid.Targets ? (TargetColumnX(c), TargetRowY(r), TargetUnit) : (ShooterColumnX(c), ShooterRowY(r), ShooterUnit);
        return new Raylib_cs.Rectangle(x - s / 2, y - s / 2, s, s);
    }

    /// <summary>The cell under a window point, if any.</summary>
    public (EditorGrid Grid, int Row, int Column)? Hit(Vector2 p)
    {
        if (!InBoard(p)) return null;
        if (p.Y >= TargetAreaTop && p.Y < TargetAreaBottom)
        {
            var c = Column(p.X, TargetPitch, TargetColumns);
            var r = _scrolled
                ? (int)MathF.Floor((p.Y - TargetAreaTop) / _targetRowStep) + TargetTop
                : TargetRows - 1 - (int)MathF.Floor((TargetAreaBottom - p.Y) / _targetRowStep);
            if (c >= 0 && c < TargetColumns && r >= 0 && r < TargetRows && TargetRowShown(r) && Near(CellRect(EditorGrid.Targets, r, c), p)) return (EditorGrid.Targets, r, c);
            return null;
        }
        if (p.Y >= ShooterAreaTop && p.Y < BoardH)
        {
            var c = Column(p.X, ShooterPitch, ShooterColumns);
            var r = (int)MathF.Floor((p.Y - ShooterAreaTop) / _shooterRowStep);
            if (c >= 0 && c < ShooterColumns && r >= 0 && r < ShooterRows && Near(CellRect(EditorGrid.Shooters, r, c), p)) return (EditorGrid.Shooters, r, c);
        }
        return null;
    }

    /// <summary>Each column owns a pitch's width around its centre, edges included, so a press on a grid line still lands.</summary>
    private int Column(float x, float pitch, int columns) => (int)MathF.Floor((x - Centre) / pitch + columns / 2f);

    // The column already owns its pitch, gaps between cells included; a row owns its cell's height and an edge pixel.
    private static bool Near(Raylib_cs.Rectangle r, Vector2 p) => p.Y >= r.Y - 1 && p.Y <= r.Y + r.Height + 1;

    public bool InBoard(Vector2 p) => p.X >= BoardX && p.X < BoardX + BoardW && p.Y >= 0 && p.Y < BoardH;

    /// <summary>The first row to show so that row <paramref name="row"/> is in view.</summary>
    public int ScrollToShow(int row) => !_scrolled ? 0 : row < TargetTop ? row : row >= TargetTop + _visible ? row - _visible + 1 : TargetTop;
}
