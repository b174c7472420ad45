using System.Numerics;
using Knight.Platform;
using static Knight.StageArt;

namespace Knight;

/// <summary>
/// Draws a stage's tiles and bricks, only what the camera sees.
/// Ground in the stage's theme (earth with grass tops in the meadow, masonry with flagstone caps in the castle)
/// with a dark outline, stone blocks, brick-red red bricks,
/// gold special bricks that dull when spent, cracking wall bricks, and pale gray bricks that crumble.
/// Ground and stone never change, so they go out in blocks of cells as <see cref="TileChunk"/> pictures, which a
/// window bakes once at the scale in use; the bricks are drawn live from their state after them, then the tufts of
/// ground under a brick, which overhang it.
/// </summary>
public sealed class StageTilesRenderer : Renderer
{
    private readonly StageData _d;
    private readonly GameObject?[] _brick;
    private readonly BrickLook?[] _look;
    private readonly SpecialBrickCtr?[] _special;
    private readonly WallBrickCtr?[] _wall;
    private readonly StageTheme _theme;
    // Chunks by block, row by row; null where a block holds no ground or stone.
    private readonly TileChunk?[] _chunks;
    private readonly int _chunkCols, _chunkRows;
    // Cells holding a brick, and ground cells under one (whose tufts go over it), row by row as the cells are drawn.
    private readonly List<int> _brickCells = new(), _tuftsOverBricks = new();

    /// <summary>Columns drawn beyond the view on each side, so outlines at the edge never pop.</summary>
    private const int Margin = 1;

    public StageTilesRenderer(StageData data)
    {
        _d = data;
        int n = data.width * data.height;
        _brick = new GameObject?[n];
        _look = new BrickLook?[n];
        _special = new SpecialBrickCtr?[n];
        _wall = new WallBrickCtr?[n];
        _theme = StageTheme.Find(data.theme) ?? StageTheme.Meadow;
        sortingOrder = OrderTiles;
        _chunkCols = (data.width + TileChunk.Width - 1) / TileChunk.Width;
        _chunkRows = (data.height + TileChunk.Height - 1) / TileChunk.Height;
        _chunks = new TileChunk?[_chunkCols * _chunkRows];
        for (int cy = 0; cy < _chunkRows; cy++)
            for (int cx = 0; cx < _chunkCols; cx++)
                _chunks[cy * _chunkCols + cx] = MakeChunk(cx * TileChunk.Width, cy * TileChunk.Height);
        for (int i = 0; i < n; i++)
        {
            if (IsBrick(data.tiles[i])) _brickCells.Add(i);
            else if (_theme.tufts && data.tiles[i] == TileKind.Ground && IsBrick(data.Tile(i % data.width, i / data.width + 1))) _tuftsOverBricks.Add(i);
        }
    }

    private bool UnderCeiling(int cell, int x, int y)
    {
        var look = _look[cell];
        return look != null && (look.bump > 0f || look.transform.localPosition != Vector3.Zero) && StageBuilder.IsGround(_d.Tile(x, y + 1));
    }

    private static bool IsBrick(TileKind t) => t != TileKind.Air && !StageBuilder.IsGround(t);

    // The block's ground and stone, trimmed to the cells that hold any, so a quad covers little air.
    private TileChunk? MakeChunk(int bx, int by)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = by; y < Math.Min(by + TileChunk.Height, _d.height); y++)
            for (int x = bx; x < Math.Min(bx + TileChunk.Width, _d.width); x++)
                if (StageBuilder.IsGround(_d.tiles[y * _d.width + x]))
                {
                    x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
                    y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
                }
        if (x1 < 0) return null;
        bool reachesUp = false;
        for (int x = x0; x <= x1; x++)
            if (_d.tiles[y1 * _d.width + x] == TileKind.Ground && !IsGroundAt(x, y1 + 1)) reachesUp = true;
        return new TileChunk(this, x0, y0, x1, y1, reachesUp);
    }

    /// <summary>Paints one chunk's ground and stone (in world units), then the tufts of its top cells that have air
    /// above; nothing of it reaches another chunk's ground.</summary>
    internal void PaintChunk(IDraw g, TileChunk c)
    {
        for (int y = c.y0; y <= c.y1; y++)
            for (int x = c.x0; x <= c.x1; x++)
            {
                var t = _d.tiles[y * _d.width + x];
                if (t == TileKind.Ground) DrawGround(g, x, y);
                else if (t == TileKind.Stone) DrawStone(g, x, y);
            }
        if (!_theme.tufts) return;
        for (int y = c.y0; y <= c.y1; y++)
            for (int x = c.x0; x <= c.x1; x++)
                if (_d.tiles[y * _d.width + x] == TileKind.Ground && !IsGroundAt(x, y + 1) && !IsBrick(_d.Tile(x, y + 1))) DrawTufts(g, x, y);
    }

    internal void SetBrick(int x, int y, GameObject brick, BrickLook look)
    {
        int i = y * _d.width + x;
        _brick[i] = brick;
        _look[i] = look;
        _special[i] = brick.GetComponent<SpecialBrickCtr>();
        _wall[i] = brick.GetComponent<WallBrickCtr>();
    }

    /// <summary>The visible column and row range for the main camera (the whole map without one).</summary>
    public void VisibleRange(out int x0, out int x1, out int y0, out int y1)
    {
        var cam = Camera.main;
        if (cam == null) { x0 = 0; x1 = _d.width - 1; y0 = 0; y1 = _d.height - 1; return; }
        var c = cam.viewCenter;
        float hw = cam.halfWidth, hh = cam.orthographicSize;
        x0 = Math.Max(0, (int)MathF.Floor(c.X - hw) - Margin);
        x1 = Math.Min(_d.width - 1, (int)MathF.Floor(c.X + hw) + Margin);
        y0 = Math.Max(0, (int)MathF.Floor(c.Y - hh) - Margin);
        y1 = Math.Min(_d.height - 1, (int)MathF.Floor(c.Y + hh) + Margin);
    }

    public override void Draw(IDraw g)
    {
        VisibleRange(out int x0, out int x1, out int y0, out int y1);
        if (y0 == 0) DrawEarthBelow(g, x0, x1);
        // A brick bumped up into ground right above it goes behind that ground, as it would in cell order.
        for (int i = 0; i < _brickCells.Count; i++)
        {
            int c = _brickCells[i], x = c % _d.width, y = c / _d.width;
            if (x >= x0 && x <= x1 && y >= y0 && y <= y1 && UnderCeiling(c, x, y)) DrawBrick(g, x, y, _d.tiles[c]);
        }
        for (int cy = y0 / TileChunk.Height; cy <= y1 / TileChunk.Height; cy++)
            for (int cx = x0 / TileChunk.Width; cx <= x1 / TileChunk.Width; cx++)
            {
                var c = _chunks[cy * _chunkCols + cx];
                if (c != null) g.Picture(c, Matrix3x2.Identity, Color.White);
            }
        // A brick's outline reaches a little past its cell, over ground drawn before it in cell order and under the
        // outline of ground drawn after it, which is the same colour: drawn after all the ground it looks the same.
        for (int i = 0; i < _brickCells.Count; i++)
        {
            int c = _brickCells[i], x = c % _d.width, y = c / _d.width;
            if (x >= x0 && x <= x1 && y >= y0 && y <= y1 && !UnderCeiling(c, x, y)) DrawBrick(g, x, y, _d.tiles[c]);
        }
        // Grass tufts overhang the cell above, so those under a brick go on after it.
        for (int i = 0; i < _tuftsOverBricks.Count; i++)
        {
            int c = _tuftsOverBricks[i], x = c % _d.width, y = c / _d.width;
            if (x >= x0 && x <= x1 && y >= y0 && y <= y1) DrawTufts(g, x, y);
        }
    }

    /// <summary>How far below the map's bottom row the earth goes on under a ground column.</summary>
    internal const float EarthDepth = 40f;

    /// <summary>Below the map's bottom row the earth goes on, so the view never looks under the world; one rect for
    /// each run of ground columns.</summary>
    private void DrawEarthBelow(IDraw g, int x0, int x1)
    {
        const float depth = EarthDepth;
        // The castle's floor stands on a darker foundation; the meadow's earth just goes on.
        var fill = _theme.tufts ? _theme.ground : _theme.groundDark;
        for (int x = x0; x <= x1; x++)
        {
            if (!StageBuilder.IsGround(_d.Tile(x, 0))) continue;
            int start = x;
            while (x < x1 && StageBuilder.IsGround(_d.Tile(x + 1, 0))) x++;
            g.Rect(new Vector2(start, -depth), new Vector2(x + 1 - start, depth), fill);
            if (!IsGroundAt(start - 1, 0)) g.Rect(new Vector2(start, -depth), new Vector2(Line, depth), Outline);
            if (!IsGroundAt(x + 1, 0)) g.Rect(new Vector2(x + 1f - Line, -depth), new Vector2(Line, depth), Outline);
        }
    }

    private bool IsGroundAt(int x, int y)
    {
        // Past the map's sides the ground continues, so the ends carry no outline.
        if (x < 0) x = 0;
        if (x >= _d.width) x = _d.width - 1;
        if (y < 0) return true;
        return StageBuilder.IsGround(_d.Tile(x, y));
    }

    private static int Hash(int x, int y)
    {
        unchecked
        {
            int h = x * 73856093 ^ y * 19349663;
            h ^= h >> 13;
            return h & 0x7fffffff;
        }
    }

    private void DrawGround(IDraw g, int x, int y)
    {
        var min = new Vector2(x, y);
        bool up = IsGroundAt(x, y + 1);
        var th = _theme;
        g.Rect(min, Vector2.One, th.ground);
        int h = Hash(x, y);
        if (!th.tufts) Masonry(g, min, y, h);
        else
        {
            if ((h & 3) != 0)
                g.Rect(min + new Vector2(0.15f + (h >> 3 & 7) * 0.08f, 0.15f + (h >> 6 & 7) * 0.06f), new Vector2(0.16f, 0.1f), th.groundDark);
            if ((h & 12) == 0) g.Circle(min + new Vector2(0.3f + (h >> 9 & 3) * 0.12f, 0.55f), 0.07f, th.groundDark);
        }
        if (!up)
        {
            g.Rect(min + new Vector2(0, 0.7f), new Vector2(1f, 0.3f), th.cap);
            g.Rect(min + new Vector2(0, 0.66f), new Vector2(1f, 0.06f), th.capDark);
            // Flagstones: a joint every other tile, staggered by the hash so the floor does not look ruled.
            if (!th.tufts && (h & 1) == 0) g.Rect(min + new Vector2(0.3f + (h >> 4 & 3) * 0.1f, 0.7f), new Vector2(0.05f, 0.3f), th.capDark);
            g.Line(min + new Vector2(0, 1f), min + new Vector2(1f, 1f), Line, Outline);
        }
        Outlines(g, x, y, up);
    }

    private void Outlines(IDraw g, int x, int y, bool up)
    {
        var min = new Vector2(x, y);
        if (!IsGroundAt(x - 1, y)) g.Rect(min, new Vector2(Line, 1f), Outline);
        if (!IsGroundAt(x + 1, y)) g.Rect(min + new Vector2(1f - Line, 0f), new Vector2(Line, 1f), Outline);
        if (!IsGroundAt(x, y - 1)) g.Rect(min, new Vector2(1f, Line), Outline);
        if (!up) g.Rect(min + new Vector2(0f, 1f - Line), new Vector2(1f, Line), Outline);
    }

    private void DrawTufts(IDraw g, int x, int y)
    {
        int h = Hash(x, y + 7);
        float top = y + 1f;
        for (int i = 0; i < 3; i++)
        {
            float cx = x + 0.18f + i * 0.32f + ((h >> (i * 3)) & 3) * 0.02f;
            float ht = 0.12f + ((h >> (i * 2 + 5)) & 3) * 0.04f;
            g.Triangle(new Vector2(cx - 0.11f, top - 0.02f), new Vector2(cx + 0.11f, top - 0.02f), new Vector2(cx, top + ht + Line), Outline);
            g.Triangle(new Vector2(cx - 0.07f, top - 0.04f), new Vector2(cx + 0.07f, top - 0.04f), new Vector2(cx, top + ht), _theme.cap);
        }
    }

    // Castle ground: courses of dressed stone, each course's joints offset from the one below.
    private void Masonry(IDraw g, Vector2 min, int y, int h)
    {
        var dark = _theme.groundDark;
        g.Rect(min + new Vector2(0, 0.47f), new Vector2(1f, 0.05f), dark);
        g.Rect(min, new Vector2(1f, 0.04f), dark);
        float off = (y & 1) == 0 ? 0.25f : 0.75f;
        g.Rect(min + new Vector2(off, 0.52f), new Vector2(0.05f, 0.48f), dark);
        g.Rect(min + new Vector2(1f - off, 0.04f), new Vector2(0.05f, 0.43f), dark);
        if ((h & 7) == 0) g.Rect(min + new Vector2(0.55f, 0.12f), new Vector2(0.2f, 0.08f), A(_theme.cap, 0.35f));
    }

    private void DrawStone(IDraw g, int x, int y)
    {
        var min = new Vector2(x, y);
        var th = _theme;
        g.Rect(min, Vector2.One, th.stone);
        g.Rect(min + new Vector2(0, 0.9f), new Vector2(1f, 0.1f), th.stoneLight);
        g.Rect(min + new Vector2(0, 0.47f), new Vector2(1f, 0.06f), th.stoneDark);
        float off = (y & 1) == 0 ? 0.5f : 0f;
        g.Rect(min + new Vector2(off, 0.5f), new Vector2(0.06f, 0.5f), th.stoneDark);
        g.Rect(min + new Vector2(0.5f - off, 0f), new Vector2(0.06f, 0.5f), th.stoneDark);
        Outlines(g, x, y, IsGroundAt(x, y + 1));
    }

    private void DrawBrick(IDraw g, int x, int y, TileKind t)
    {
        int i = y * _d.width + x;
        var go = _brick[i];
        if (go == null || !go.activeInHierarchy) return;
        var look = _look[i];
        float alpha = look?.alpha ?? 1f;
        if (alpha <= 0.01f) return;
        var off = look != null ? new Vector2(look.transform.localPosition.X, look.transform.localPosition.Y) : Vector2.Zero;
        if (look != null && look.bump > 0f) off.Y += MathF.Sin(look.bump / SpecialBrickCtr.BumpSeconds * MathF.PI) * 0.2f;
        var min = new Vector2(x, y) + off;
        const float inset = 0.02f;
        var size = new Vector2(1f - inset * 2f, 1f - inset * 2f);
        var m = min + new Vector2(inset);
        switch (t)
        {
            case TileKind.RedBrick:
                Box(g, m, size, BrickRed);
                g.Rect(m + new Vector2(0, 0.46f), new Vector2(size.X, 0.06f), BrickRedDark);
                g.Rect(m + new Vector2(0.47f, 0.5f), new Vector2(0.06f, 0.46f), BrickRedDark);
                g.Rect(m + new Vector2(0.22f, 0f), new Vector2(0.06f, 0.46f), BrickRedDark);
                g.Rect(m + new Vector2(0.72f, 0f), new Vector2(0.06f, 0.46f), BrickRedDark);
                g.Rect(m + new Vector2(0.06f, size.Y - 0.12f), new Vector2(0.35f, 0.06f), A(White, 0.35f));
                break;
            case TileKind.SpecialBrick:
            {
                bool spent = _special[i] != null && _special[i]!.gold <= 0;
                Box(g, m, size, spent ? Spent : Special);
                g.Rect(m + new Vector2(0.08f, 0.08f), size - new Vector2(0.16f, 0.16f), spent ? Spent : SpecialLight);
                for (int k = 0; k < 4; k++)
                    g.Circle(m + new Vector2(k % 2 == 0 ? 0.14f : size.X - 0.14f, k < 2 ? 0.14f : size.Y - 0.14f), 0.05f, Outline);
                if (!spent)
                {
                    Coin(g, m + size / 2f, 0.24f);
                    g.Rect(m + new Vector2(0.1f, size.Y - 0.16f), new Vector2(0.4f, 0.05f), A(White, 0.6f));
                }
                break;
            }
            case TileKind.WallBrick:
            {
                Box(g, m, size, StoneDark);
                g.Rect(m + new Vector2(0.05f, 0.52f), new Vector2(0.4f, 0.38f), Stone);
                g.Rect(m + new Vector2(0.52f, 0.52f), new Vector2(0.4f, 0.38f), Stone);
                g.Rect(m + new Vector2(0.05f, 0.06f), new Vector2(0.18f, 0.38f), Stone);
                g.Rect(m + new Vector2(0.3f, 0.06f), new Vector2(0.4f, 0.38f), Stone);
                g.Rect(m + new Vector2(0.77f, 0.06f), new Vector2(0.15f, 0.38f), Stone);
                int cracks = _wall[i]?.nBrick ?? 0;
                // Always one hairline so a wall brick reads as breakable before the first blow.
                g.Line(m + new Vector2(0.2f, 0.95f), m + new Vector2(0.35f, 0.7f), 0.04f, Outline);
                if (cracks >= 1)
                {
                    g.Line(m + new Vector2(0.35f, 0.7f), m + new Vector2(0.28f, 0.45f), 0.07f, Outline);
                    g.Line(m + new Vector2(0.28f, 0.45f), m + new Vector2(0.5f, 0.2f), 0.07f, Outline);
                }
                if (cracks >= 2)
                {
                    g.Line(m + new Vector2(0.95f, 0.6f), m + new Vector2(0.65f, 0.5f), 0.07f, Outline);
                    g.Line(m + new Vector2(0.65f, 0.5f), m + new Vector2(0.72f, 0.15f), 0.07f, Outline);
                    g.Line(m + new Vector2(0.5f, 0.2f), m + new Vector2(0.65f, 0.5f), 0.05f, Outline);
                }
                break;
            }
            case TileKind.GrayBrick:
                Box(g, m, size, StoneLight, alpha);
                g.Rect(m + new Vector2(0.1f, 0.1f), size - new Vector2(0.2f, 0.2f), A(Stone, alpha));
                g.Circle(m + new Vector2(0.3f, 0.35f), 0.08f, A(StoneLight, alpha));
                g.Circle(m + new Vector2(0.68f, 0.62f), 0.1f, A(StoneLight, alpha));
                g.Line(m + new Vector2(0.5f, 1f), m + new Vector2(0.55f, 0.55f), 0.04f, A(StoneDark, alpha));
                break;
        }
    }
}
