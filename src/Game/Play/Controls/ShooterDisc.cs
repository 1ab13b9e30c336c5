namespace Game.Play.Controls;

/// <summary>
/// A ring drawn on the ground under a front-row shooter (the highlight, the hint's ring) reads as part of that
/// shooter, so a press on it is a press on the shooter standing on it.
/// </summary>
public sealed class ShooterDisc : Behaviour, IPointerDownHandler
{
    /// <summary>The front-row shooter whose cell the ring lies on; null when none stands there.</summary>
    public ShooterBehaviour? Owner
    {
        get
        {
            var manager = ShooterManager.instance;
            if (manager == null) return null;
            var grid = manager.ShooterGrid;
            var cells = manager.CellPositions;
            if (grid.GetLength(0) == 0 || cells.GetLength(0) == 0) return null;
            var at = transform.position;
            var best = -1;
            var bestDistance = float.PositiveInfinity;
            for (var c = 0; c < Math.Min(grid.GetLength(1), cells.GetLength(1)); c++)
            {
                var d = new Vector2(cells[0, c].X - at.X, cells[0, c].Z - at.Z).LengthSquared();
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = c;
                }
            }
            // Half a cell: a ring on its way elsewhere belongs to nobody.
            return best >= 0 && bestDistance < 0.25f ? grid[0, best] : null;
        }
    }

    public void OnPointerDown(PointerEventData eventData) => Owner?.OnPointerDown(eventData);
}
