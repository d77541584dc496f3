using System.Numerics;
using System.Runtime.CompilerServices;
using Archipel.Content;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Military;
using Archipel.Platform;
using Archipel.Population;
using Archipel.Production;
using Archipel.Time;
using Archipel.Ui;
using Archipel.Ui.Input;
using Archipel.Ui.Map;
using Archipel.Ui.MapEntities;
using Archipel.World;
using Raylib_cs;

namespace Archipel.Desktop.Rendering;

/// <summary>
/// Draws what stands on the fields: the construction overlay, gathered-tile decorations, resource
/// spots, buildings and camps with their animations, the preview of a building being placed, and
/// status indicators above everything.
/// </summary>
public sealed class EntityRenderer : IDisposable
{
    // Spots are drawn smaller than a field: several share one.
    private const float TreeScale = 0.62f;
    private const float CropScale = 0.8f;
    private const float DisplayScale = 0.42f;
    private const float BossScale = 1.3f;

    // The siege ring's radius against the camp's footprint, and its colours and the banners'.
    private const float SiegeRadius = 0.62f;
    private static readonly Color SiegeTrack = new(255, 248, 230, 170);
    private static readonly Color SiegeFill = new(232, 178, 48, 255);
    private static readonly Color BannerPole = new(92, 64, 38, 255);
    private static readonly Color BannerCloth = new(31, 122, 140, 255);
    private const float BadgeRadius = 0.15f;
    private const float IndicatorRadius = 0.22f;
    private const float IndicatorMinPixels = 15f;
    private const float SwayMinPixels = 28f;

    private const string PuffKey = "fx/puff";
    private const string BadgeKey = "fx/badge";
    private const string BubbleKey = "fx/bubble";
    private const int EffectPixels = 64;
    private const int IconPixels = 64;

    // Where the indicator's plate sits in its square, and its radius, as fractions of the square.
    private const float BubbleCentre = 0.4f;
    private const float BubblePlate = 0.32f;

    private static readonly Color BadgePlate = new(252, 248, 238, 240);
    private static readonly Color BadgeRim = new(90, 74, 60, 200);
    private static readonly Color Dust = new(226, 206, 150, 255);
    private static readonly Color Smoke = new(236, 236, 236, 255);
    private static readonly Color Frost = new(190, 220, 255, 255);
    private static readonly Color Hatch = new(255, 255, 255, 110);

    private readonly MapManager map;
    private readonly ConstructionManager construction;
    private readonly SpriteMappingManager sprites;
    private readonly IconTextures textures = new();
    private readonly EntityAtlas atlas = new();
    private readonly IndicatorLook indicatorLook = new();
    private readonly SiegeList sieges = [];
    private readonly ConditionalWeakTable<GameEntity, StrongBox<EntityLook>> looks = [];
    private readonly Dictionary<GameEntityData, EntityLook> previewLooks = [];
    private readonly List<Resource> spotOrder = [];
    private readonly List<(GameEntity Entity, EntityLook Look)> drawn = [];

    // Slots by value, so a frame looks sprites up without building keys or closures.
    private readonly Dictionary<(EnumEntityShape, EnumPopulationTier?, int, int), Rectangle?> bodySlots = [];
    private readonly Dictionary<(EnumResource, EnumSpotStage), Rectangle?> spotSlots = [];
    private readonly Dictionary<string, Rectangle?> displaySlots = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Rectangle?> iconSlots = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Rectangle?> effectSlots = new(StringComparer.Ordinal);

    // Far out, what stands at rest is drawn into the terrain's cached chunks; a chunk shows the
    // objects of the blocks it covers and a few fields around it, for roofs and crowns reaching in.
    private const int ChunkPad = 3;
    private readonly Dictionary<(int X, int Y), EntityChunkStamp> blockStamps = [];
    private readonly List<(Rectangle Source, Rectangle Target, Vector2 Origin, float Rotation, Color Tint)> recorded = [];

    // The atlas draws of a preparing pass, which nobody wants to see.
    private readonly List<(Rectangle Source, Rectangle Target, Vector2 Origin, float Rotation, Color Tint)> unwanted = [];
    private Island? farIsland;
    private TileLayer? farClouds;
    private double farNow;

    /// <summary>Draws with the map's clouds, construction's overlay and previews, and the sprite mapping of the scene.</summary>
    public EntityRenderer(MapManager map, ConstructionManager construction, SpriteMappingManager sprites)
    {
        this.map = map;
        this.construction = construction;
        this.sprites = sprites;
    }

    /// <summary>
    /// Draws the objects anchored in the cells x0..x1, y0..y1 of <paramref name="island"/>; with
    /// <paramref name="baked"/> only what moves, the rest being in the terrain's chunks.
    /// </summary>
    public void Draw(CameraView camera, Island island, int x0, int y0, int x1, int y1, IconCatalog? icons, bool baked = false)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(island);
        var view = new MapView(camera);
        var now = Scene.Current?.Platform.RealTime.Seconds ?? 0d;
        // Clouds cover their fields whole, so what stands under them is not drawn at all.
        var clouds = map.Clouds;

        DrawOverlay(view, construction, x0, y0, x1, y1);

        var part = baked ? Part.Moving : Part.All;

        // Gathered tiles lie around their building, so look a little beyond the view for them.
        const int Reach = EntityChunks.GATHER_REACH;
        for (var y = y1 + Reach; y >= y0 - Reach; y--)
        {
            for (var x = x0 - Reach; x <= x1 + Reach; x++)
            {
                if (EntityChunks.Origin(island, x, y) is { } entity && entity.TryGetComponent<Harvester>(out var harvester) && harvester.GatherDisplays.Count > 0)
                {
                    DrawGatherDisplays(view, harvester, clouds, now, x0, y0, x1, y1, part);
                }
            }
        }

        // Top rows first, so a lower object overlaps the one behind it; wide buildings reach in from beside the view.
        drawn.Clear();
        for (var y = y1; y >= y0 - 1; y--)
        {
            for (var x = x0 - 1; x <= x1 + 1; x++)
            {
                if (EntityChunks.Origin(island, x, y) is { } entity)
                {
                    var look = LookOf(entity, island, construction, sprites);
                    if (UnderCloud(clouds, entity.GridCoordinate, look))
                    {
                        continue;
                    }

                    DrawObject(view, entity, look, now, icons, part);
                    drawn.Add((entity, look));
                }
            }
        }

        DrawPreviews(view, construction, sprites, now, icons);
        sieges.Clear();
        sieges.Camera = camera;
        sieges.Now = now;
        foreach (var (entity, look) in drawn)
        {
            if (entity.TryGetComponent<EnemyCamp>(out var camp) && camp.IsUnderSiege && !camp.IsBattleOver)
            {
                sieges.Add((entity, look, camp.ExecutionProgress));
            }

            DrawIndicator(view, entity, look, now, icons);
        }
    }

    /// <summary>
    /// Works out the looks of the objects in the cells x0..x1, y0..y1 and paints the sprites met
    /// for the first time, without drawing them; <see cref="FinishPreparing"/> makes the painted
    /// sprites ready once for all the calls before it, where drawing each would ready the whole
    /// atlas again after every sprite painted.
    /// </summary>
    internal void Prepare(CameraView camera, Island island, int x0, int y0, int x1, int y1, IconCatalog? icons, bool baked)
    {
        unwanted.Clear();
        atlas.Record(unwanted);
        try
        {
            Draw(camera, island, x0, y0, x1, y1, icons, baked);
        }
        finally
        {
            atlas.StopRecording();
            unwanted.Clear();
        }
    }

    /// <summary>Makes the sprite atlas now, before any map is drawn.</summary>
    internal void CreateAtlas() => atlas.Create();

    /// <summary>Makes what <see cref="Prepare"/> painted ready to draw.</summary>
    internal void FinishPreparing() => atlas.Ready();

    /// <summary>
    /// The marks of the sieges the last <see cref="Draw"/> met: drawn after the clouds, since a camp
    /// stands at its sector's edge and the next sector's clouds would hide its ring.
    /// </summary>
    public void DrawSieges()
    {
        if (sieges.Camera is not { } camera || sieges.Count == 0)
        {
            return;
        }

        var view = new MapView(camera);
        foreach (var (entity, look, progress) in sieges)
        {
            DrawSiege(view, entity, look, progress, sieges.Now);
        }
    }

    public void Dispose()
    {
        textures.Dispose();
        atlas.Dispose();
    }

    // Which of an island's objects a pass draws: everything as it moves (close up), or, far out,
    // only those at rest (into a block's picture) or only those in motion (every frame).
    private enum Part
    {
        All,
        AtRest,
        Moving,
    }

    /// <summary>Stamps the blocks the chunks over the cells x0..x1, y0..y1 cover, for this frame's <see cref="ChunkStamp"/>.</summary>
    internal void PrepareFar(Island island, int x0, int y0, int x1, int y1)
    {
        farIsland = island;
        farClouds = map.Clouds;
        farNow = Scene.Current?.Platform.RealTime.Seconds ?? 0d;
        blockStamps.Clear();
        var (bx0, by0, _, _) = Blocks(ChunkOf(x0), ChunkOf(y0));
        var (_, _, bx1, by1) = Blocks(ChunkOf(x1), ChunkOf(y1));
        EntityChunks.StampBlocks(island, bx0, by0, bx1, by1, farNow, blockStamps);
    }

    /// <summary>The stamp of what chunk (cx, cy) shows of the objects at rest, this frame.</summary>
    internal EntityChunkStamp ChunkStamp(int cx, int cy)
    {
        var (bx0, by0, bx1, by1) = Blocks(cx, cy);
        return EntityChunks.Combine(blockStamps, bx0, by0, bx1, by1, farClouds);
    }

    /// <summary>
    /// Works out how the objects at rest over chunk (cx, cy) are drawn into a target whose world
    /// origin lands on (originX, originY), <paramref name="pixelsPerCell"/> to a field; false when nothing is.
    /// Sprites met for the first time are painted now, before the target is opened.
    /// </summary>
    internal bool RecordChunk(int cx, int cy, float originX, float originY, float pixelsPerCell, IconCatalog? icons)
    {
        recorded.Clear();
        if (farIsland is null)
        {
            return false;
        }

        atlas.Record(recorded);
        try
        {
            DrawChunkContents(new MapView(originX, originY, pixelsPerCell), cx, cy, icons);
        }
        finally
        {
            atlas.StopRecording();
        }

        atlas.Ready();
        return recorded.Count > 0;
    }

    /// <summary>Draws what <see cref="RecordChunk"/> worked out on the current target.</summary>
    internal void ReplayChunk() => atlas.Replay(recorded);

    /// <summary>Draws the objects at rest over chunk (cx, cy) straight on the screen, while its picture waits to be redrawn.</summary>
    internal void DrawChunkOnScreen(CameraView camera, int cx, int cy, IconCatalog? icons)
    {
        if (farIsland is not null)
        {
            DrawChunkContents(new MapView(camera), cx, cy, icons);
        }
    }

    private static int ChunkOf(int cell) => (int)MathF.Floor(cell / (float)TerrainCache.CHUNK_CELLS);

    private static (int X0, int Y0, int X1, int Y1) Blocks(int cx, int cy)
    {
        const int Cells = TerrainCache.CHUNK_CELLS;
        return (
            EntityChunks.BlockOf((cx * Cells) - ChunkPad),
            EntityChunks.BlockOf((cy * Cells) - ChunkPad),
            EntityChunks.BlockOf(((cx + 1) * Cells) - 1 + ChunkPad),
            EntityChunks.BlockOf(((cy + 1) * Cells) - 1 + ChunkPad));
    }

    // The objects at rest anchored in the blocks chunk (cx, cy) covers, and the gathered tiles lying in them.
    private void DrawChunkContents(MapView view, int cx, int cy, IconCatalog? icons)
    {
        var island = farIsland!;
        var (bx0, by0, bx1, by1) = Blocks(cx, cy);
        var (x0, y0) = (bx0 * EntityChunks.BLOCK_CELLS, by0 * EntityChunks.BLOCK_CELLS);
        var (x1, y1) = (((bx1 + 1) * EntityChunks.BLOCK_CELLS) - 1, ((by1 + 1) * EntityChunks.BLOCK_CELLS) - 1);
        const int Reach = EntityChunks.GATHER_REACH;
        for (var y = y1 + Reach; y >= y0 - Reach; y--)
        {
            for (var x = x0 - Reach; x <= x1 + Reach; x++)
            {
                if (EntityChunks.Origin(island, x, y) is { } entity && entity.TryGetComponent<Harvester>(out var harvester) && harvester.GatherDisplays.Count > 0)
                {
                    DrawGatherDisplays(view, harvester, farClouds, farNow, x0, y0, x1, y1, Part.AtRest);
                }
            }
        }

        for (var y = y1; y >= y0; y--)
        {
            for (var x = x0; x <= x1; x++)
            {
                if (EntityChunks.Origin(island, x, y) is { } entity)
                {
                    var look = LookOf(entity, island, construction, sprites);
                    if (!UnderCloud(farClouds, entity.GridCoordinate, look))
                    {
                        DrawObject(view, entity, look, farNow, icons, Part.AtRest);
                    }
                }
            }
        }
    }

    /// <summary>Draws an icon of the catalogue centred on a world point, <paramref name="size"/> cells wide.</summary>
    internal void DrawIcon(MapView view, IconCatalog? icons, string? reference, float cx, float cy, float size, byte alpha = 255)
    {
        if (reference is null || IconSlot(icons, reference) is not { } slot)
        {
            return;
        }

        atlas.DrawCentred(slot, view.Screen(cx, cy), size * view.Ppu, new Color((byte)255, (byte)255, (byte)255, alpha));
    }

    // Icons are copied into the atlas once, so badges and indicators draw from the same texture as the buildings.
    private Rectangle? IconSlot(IconCatalog? icons, string reference)
    {
        if (iconSlots.TryGetValue(reference, out var found))
        {
            return found;
        }

        found = icons?.FilePath(reference) is { } path && Texture(path) is { } texture
            ? atlas.GetSquare("icon/" + reference, IconPixels, p => p.Image(texture, 0f, 0f, 1f, 1f))
            : null;
        iconSlots[reference] = found;
        return found;
    }

    private static bool UnderCloud(TileLayer? clouds, GridCoordinate at, EntityLook look)
    {
        if (clouds is null)
        {
            return false;
        }

        for (var dy = 0; dy < look.FootprintHeight; dy++)
        {
            for (var dx = 0; dx < look.FootprintWidth; dx++)
            {
                if (clouds.GetTile(new GridCoordinate(at.x + look.FootprintX + dx, at.y + look.FootprintY + dy)) is null)
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static Color WithAlpha(Color colour, float alpha) => new(colour.R, colour.G, colour.B, (byte)Math.Clamp(colour.A * alpha, 0f, 255f));

    private static Color ToColor(Colour colour) =>
        new((byte)(Math.Clamp(colour.r, 0f, 1f) * 255f), (byte)(Math.Clamp(colour.g, 0f, 1f) * 255f), (byte)(Math.Clamp(colour.b, 0f, 1f) * 255f), (byte)(Math.Clamp(colour.a, 0f, 1f) * 255f));

    private static Color Tint(AnimationPose pose, float alpha)
    {
        var frost = Math.Clamp(pose.Frost, 0f, 1f);
        byte Mix(byte to) => (byte)(255f + ((to - 255f) * frost));
        return new Color(Mix(Frost.R), Mix(Frost.G), Mix(Frost.B), (byte)(255f * Math.Clamp(pose.Alpha * alpha, 0f, 1f)));
    }

    private void DrawDust(MapView view, float cx, float cy, float width, float progress)
    {
        if (progress < 0f || progress >= 1f || Effect(PuffKey) is not { } puff)
        {
            return;
        }

        var alpha = 0.7f * (1f - progress);
        for (var i = 0; i < 6; i++)
        {
            var angle = (i / 6f * MathF.Tau) + 0.4f;
            var spread = (0.25f + (0.45f * progress)) * width;
            var radius = (0.08f + (0.1f * progress)) * width;
            atlas.DrawCentred(puff, view.Screen(cx + (MathF.Cos(angle) * spread), cy + (0.35f * MathF.Sin(angle) * spread)), 2f * radius * view.Ppu, WithAlpha(Dust, alpha));
        }
    }

    private void DrawSmoke(MapView view, float x, float y, double now, float phase)
    {
        if (Effect(PuffKey) is not { } puff)
        {
            return;
        }

        for (var i = 0; i < 3; i++)
        {
            var t = (float)(((now / 2.4) + phase + (i / 3f)) % 1d);
            var radius = 0.04f + (0.06f * t);
            atlas.DrawCentred(puff, view.Screen(x + (0.12f * t) + (0.03f * MathF.Sin(t * 9f)), y + (0.45f * t)), 2f * radius * view.Ppu, WithAlpha(Smoke, 0.55f * (1f - t)));
        }
    }

    private static void DrawOverlay(MapView view, ConstructionManager? construction, int x0, int y0, int x1, int y1)
    {
        if (construction is null || construction.Overlay.Count == 0)
        {
            return;
        }

        foreach (var entry in construction.Overlay)
        {
            var at = entry.Field.Coordinate;
            if (at.x < x0 || at.x > x1 || at.y < y0 || at.y > y1 || entry.State == EnumSelectionState.Clear)
            {
                continue;
            }

            var colour = ToColor(OverlayTints.Of(entry.State));
            view.Plate(at.x, at.y, 0.03f, colour, 0f);
            if (entry.Tile == construction.OverbuildTile)
            {
                // Stripes say the field's content would be replaced.
                var width = MathF.Max(1f, 0.035f * view.Ppu);
                for (var i = 1; i < 5; i++)
                {
                    var f = i / 5f;
                    view.Line(at.x + 0.08f, at.y + f, at.x + f, at.y + 0.08f, width, Hatch);
                    view.Line(at.x + f, at.y + 0.92f, at.x + 0.92f, at.y + f, width, Hatch);
                }
            }
        }
    }

    private EntityLook LookOf(GameEntity entity, Island island, ConstructionManager? construction, SpriteMappingManager? sprites) =>
        looks.GetValue(entity, e => new StrongBox<EntityLook>(EntityLooks.Of(e, island, construction?.OversizeFields, sprites))).Value;

    private void DrawObject(MapView view, GameEntity entity, EntityLook look, double now, IconCatalog? icons, Part part)
    {
        if (look.Shape == EnumEntityShape.ResourceField)
        {
            if (entity.TryGetComponent<ResourceField>(out var field))
            {
                DrawSpots(view, field, now, 1f, part);
            }

            return;
        }

        var at = entity.GridCoordinate;
        var phase = MapNoise.At(at.x, at.y, 77);
        var resting = part != Part.All && EntityChunks.IsAtRest(entity.Animation, now);
        var pose = EntityAnimations.Pose(entity.Animation, now, phase);
        if (entity.Animation.State == AnimationCue.IDLE || resting)
        {
            // Buildings stand still; their life shows in smoke, not sway.
            pose = AnimationPose.Rest;
        }

        if (part == Part.AtRest)
        {
            if (resting)
            {
                DrawBody(view, look, at, pose, 1f, icons);
            }

            return;
        }

        if (part == Part.All || !resting)
        {
            DrawBody(view, look, at, pose, 1f, icons);
        }

        var footX = at.x + look.FootprintX + (look.FootprintWidth / 2f);
        var footY = at.y + look.FootprintY + 0.06f;
        if (pose.Dust < 0f && BuildingArt.Chimney(look) is { } chimney)
        {
            var scale = look.Shape == EnumEntityShape.BossCamp ? BossScale : 1f;
            DrawSmoke(view, footX + ((chimney.X - (look.FootprintWidth / 2f)) * scale), footY + (chimney.Y * scale), now, phase);
        }

        DrawDust(view, footX, footY, look.FootprintWidth, pose.Dust);
    }

    private void DrawBody(MapView view, EntityLook look, GridCoordinate at, AnimationPose pose, float alpha, IconCatalog? icons)
    {
        var key = (look.Shape, look.Tier, look.FootprintWidth, look.FootprintHeight);
        if (!bodySlots.TryGetValue(key, out var found))
        {
            found = atlas.Get(look.BodyKey + "/" + look.FootprintWidth + "x" + look.FootprintHeight, look.FootprintWidth, look.FootprintHeight, p => BuildingArt.Paint(look, p));
            bodySlots[key] = found;
        }

        if (found is not { } slot)
        {
            return;
        }

        var scale = look.Shape == EnumEntityShape.BossCamp ? BossScale : 1f;
        var footX = at.x + look.FootprintX + (look.FootprintWidth / 2f);
        var footY = at.y + look.FootprintY;
        var foot = view.Screen(footX, footY + pose.Lift);
        atlas.Draw(slot, foot, view.Ppu, pose.ScaleX * scale, pose.ScaleY * scale, pose.Lean, Tint(pose, alpha));

        if (look.Shape is EnumEntityShape.Camp or EnumEntityShape.BossCamp)
        {
            return;
        }

        // The badge sits on the front corner, where a neighbour in front cannot hide it.
        var badgeX = at.x + look.FootprintX + look.FootprintWidth - 0.2f;
        var badgeY = footY + 0.2f + pose.Lift;
        var radius = BadgeRadius * MathF.Min(pose.ScaleX, 1.1f);
        if (radius > 0.01f && Effect(BadgeKey) is { } plate)
        {
            var shade = WithAlpha(Color.White, alpha * pose.Alpha);
            atlas.DrawCentred(plate, view.Screen(badgeX, badgeY), 2f * (radius + 0.02f) * view.Ppu, shade);
            DrawIcon(view, icons, look.Badge, badgeX, badgeY, radius * 1.5f, shade.A);
        }
    }

    private void DrawSpots(MapView view, ResourceField field, double now, float alpha, Part part)
    {
        // Spots further back (higher up) first.
        spotOrder.Clear();
        spotOrder.AddRange(field.ResourceSpots);
        if (spotOrder.Count > 1)
        {
            spotOrder.Sort((a, b) => b.Position.y.CompareTo(a.Position.y));
        }
        for (var i = 0; i < spotOrder.Count; i++)
        {
            var spot = spotOrder[i];
            var resting = part != Part.All && EntityChunks.IsAtRest(spot.Animation, now);
            if ((part == Part.AtRest && !resting) || (part == Part.Moving && resting))
            {
                continue;
            }

            var stage = SpotStage.Of(spot);
            if (part == Part.AtRest)
            {
                // A picture shows growth in steps, so it is redrawn only now and then.
                stage = stage with { Growth = EntityChunks.BakedGrowth(stage.Growth) };
            }

            var kind = spot.ResourceType;
            if (SpotSlot(kind, stage.Stage) is not { } slot)
            {
                continue;
            }

            // Far out the idle sway is too small to see; only the one-shot animations are worked out.
            var pose = AnimationPose.Rest;
            if (part == Part.AtRest)
            {
                pose = spot.Animation.State == Resource.ANIMATION_FREEZE ? AnimationPose.Rest with { Frost = 1f } : AnimationPose.Rest;
            }
            else if (view.Ppu >= SwayMinPixels || spot.Animation.State != AnimationCue.IDLE)
            {
                var phase = MapNoise.At((int)(spot.Position.x * 97f), (int)(spot.Position.y * 89f), 5);
                pose = EntityAnimations.Pose(spot.Animation, now, phase);
            }
            var size = (kind == EnumResource.Wood ? TreeScale : CropScale) * (stage.Stage == EnumSpotStage.Empty ? 1f : 0.7f + (0.3f * stage.Growth));

            // The foot of a spot is a little below its point, so the crown sits over it.
            var foot = view.Screen(spot.Position.x, spot.Position.y - (0.12f * size) + pose.Lift);
            atlas.Draw(slot, foot, view.Ppu, size * pose.ScaleX, size * pose.ScaleY, pose.Lean, Tint(pose, alpha));
            DrawDust(view, spot.Position.x, spot.Position.y - (0.1f * size), size * 0.8f, pose.Dust);
        }
    }

    private void DrawGatherDisplays(MapView view, Harvester harvester, TileLayer? clouds, double now, int x0, int y0, int x1, int y1, Part part)
    {
        foreach (var (tile, displays) in harvester.GatherDisplays)
        {
            if (tile.x < x0 || tile.x > x1 || tile.y < y0 || tile.y > y1 || clouds?.GetTile(tile) is not null)
            {
                continue;
            }

            foreach (var display in displays)
            {
                var resting = part != Part.All && EntityChunks.IsAtRest(display.Animation, now);
                if ((part == Part.AtRest && !resting) || (part == Part.Moving && resting))
                {
                    continue;
                }

                var sprite = display.Sprite;
                if (!displaySlots.TryGetValue(sprite, out var found))
                {
                    found = atlas.Get("display/" + sprite, 1, 1, p => SpotArt.PaintDisplay(sprite, p));
                    displaySlots[sprite] = found;
                }

                if (found is not { } slot)
                {
                    continue;
                }

                var phase = MapNoise.At((int)(display.Position.x * 53f), (int)(display.Position.y * 61f), 9);
                var pose = resting ? AnimationPose.Rest : EntityAnimations.Pose(display.Animation, now, phase);

                // Shoals drift and sheep graze: a slow wander about their point.
                var drift = resting ? 0f : 0.05f * MathF.Sin((float)((now / 3.0) + (phase * 6.0)));
                var foot = view.Screen(display.Position.x + drift, display.Position.y - 0.05f + pose.Lift);
                var flip = display.FlipX ? -1f : 1f;
                atlas.Draw(slot, foot, view.Ppu, DisplayScale * pose.ScaleX * flip, DisplayScale * pose.ScaleY, 0f, Tint(pose, 1f));
            }
        }
    }

    private void DrawPreviews(MapView view, ConstructionManager? construction, SpriteMappingManager? sprites, double now, IconCatalog? icons)
    {
        if (construction is null || construction.Previews.Count == 0 || construction.SelectedBuildingToBuild is not { } building)
        {
            return;
        }

        if (!previewLooks.TryGetValue(building, out var look))
        {
            look = EntityLooks.Of(building, construction.OversizeFields, sprites);
            previewLooks[building] = look;
        }

        // A ghost that breathes, so it reads as not built yet.
        var alpha = 0.55f + (0.12f * MathF.Sin((float)(now * 4.0)));
        foreach (var preview in construction.Previews)
        {
            var at = preview.Field.Coordinate;
            if (look.Shape == EnumEntityShape.ResourceField)
            {
                var kind = building.Prefab.GetComponent<ResourceField>()?.ResourceType ?? EnumResource.Wood;
                if (SpotSlot(kind, EnumSpotStage.Ripe) is { } slot)
                {
                    var size = kind == EnumResource.Wood ? TreeScale : CropScale;
                    foreach (var (dx, dy) in new[] { (0.3f, 0.55f), (0.7f, 0.5f), (0.5f, 0.25f) })
                    {
                        atlas.Draw(slot, view.Screen(at.x + dx, at.y + dy - 0.08f), view.Ppu, size, size, 0f, WithAlpha(Color.White, alpha));
                    }
                }

                continue;
            }

            DrawBody(view, look, at, AnimationPose.Rest, alpha, icons);
        }
    }

    private Rectangle? SpotSlot(EnumResource kind, EnumSpotStage stage)
    {
        if (!spotSlots.TryGetValue((kind, stage), out var found))
        {
            found = atlas.Get(SpotArt.Key(kind, stage), 1, 1, p => SpotArt.PaintSpot(kind, stage, p));
            spotSlots[(kind, stage)] = found;
        }

        return found;
    }

    // A besieged camp: a ring round it filling with the siege's progress, and the attackers'
    // banners on either side, waving.
    private static void DrawSiege(MapView view, GameEntity entity, EntityLook look, float progress, double now)
    {
        var at = entity.GridCoordinate;
        var scale = look.Shape == EnumEntityShape.BossCamp ? BossScale : 1f;
        var x = at.x + look.FootprintX + (look.FootprintWidth / 2f);
        var y = at.y + look.FootprintY + (0.4f * look.FootprintHeight * scale);
        var centre = view.Screen(x, y);
        var radius = SiegeRadius * MathF.Max(look.FootprintWidth, look.FootprintHeight) * scale * view.Ppu;
        var width = MathF.Max(4f, 0.09f * view.Ppu);
        var segments = Math.Clamp((int)(radius / 2f), 24, 96);
        Raylib.DrawRing(centre, radius - width, radius, 0f, 360f, segments, SiegeTrack);
        var sweep = 360f * Math.Clamp(progress, 0f, 1f);
        if (sweep > 0.5f)
        {
            Raylib.DrawRing(centre, radius - width, radius, -90f, -90f + sweep, segments, SiegeFill);
            var end = (-90f + sweep) * MathF.PI / 180f;
            Raylib.DrawCircleV(centre + (new Vector2(MathF.Cos(end), MathF.Sin(end)) * (radius - (width / 2f))), width * 0.9f, SiegeFill);
        }

        for (var side = -1; side <= 1; side += 2)
        {
            var foot = centre + new Vector2(side * radius * 0.92f, radius * 0.35f);
            var pole = 0.55f * view.Ppu * scale;
            var top = foot - new Vector2(0f, pole);
            Raylib.DrawLineEx(foot, top, MathF.Max(2f, 0.035f * view.Ppu), BannerPole);
            var wave = MathF.Sin((float)(now * 4.0) + side) * 0.06f * view.Ppu;
            var length = 0.32f * view.Ppu * scale;
            var depth = 0.2f * view.Ppu * scale;
            var tip = top + new Vector2(side * length, (depth / 2f) + wave);
            var low = top + new Vector2(0f, depth);

            // Raylib fills triangles wound counter-clockwise on screen.
            if (side > 0)
            {
                Raylib.DrawTriangle(top, low, tip, BannerCloth);
            }
            else
            {
                Raylib.DrawTriangle(top, tip, low, BannerCloth);
            }
        }
    }

    private void DrawIndicator(MapView view, GameEntity entity, EntityLook look, double now, IconCatalog? icons)
    {
        if (!entity.TryGetComponent<IndicatorHandler>(out var handler) || indicatorLook.Display(handler) is not { Icon: { } icon } display)
        {
            return;
        }

        var at = entity.GridCoordinate;
        var phase = MapNoise.At(at.x, at.y, 31);
        var radius = MathF.Max(IndicatorRadius, IndicatorMinPixels / view.Ppu);
        var x = at.x + look.FootprintX + (look.FootprintWidth / 2f);
        // Over the building's own roof, so it never hides the neighbour behind it.
        var y = at.y + look.FootprintY + (0.72f * look.FootprintHeight) + (0.5f * radius) + EntityAnimations.IndicatorBob(now, phase);
        if (display.ShowShine && Effect(PuffKey) is { } glow)
        {
            var pulse = 0.5f + (0.5f * MathF.Sin((float)(now * 3.0)));
            atlas.DrawCentred(glow, view.Screen(x, y), 2f * radius * (1.6f + (0.2f * pulse)) * view.Ppu, WithAlpha(ToColor(display.ShineColor), 0.5f + (0.3f * pulse)));
        }

        if (Effect(BubbleKey) is { } bubble)
        {
            // The bubble's plate sits above the middle of its square, its pointer below.
            var size = radius / BubblePlate * view.Ppu;
            var centre = view.Screen(x, y);
            atlas.DrawCentred(bubble, new Vector2(centre.X, centre.Y + ((0.5f - BubbleCentre) * size)), size, Color.White);
        }

        DrawIcon(view, icons, icon, x, y, radius * 1.45f);
    }

    // Small effect sprites, painted once: a soft puff, the badge's plate and the indicator's bubble.
    private Rectangle? Effect(string key)
    {
        if (!effectSlots.TryGetValue(key, out var found))
        {
            found = atlas.GetSquare(key, EffectPixels, p => PaintEffect(key, p));
            effectSlots[key] = found;
        }

        return found;
    }

    private static void PaintEffect(string key, AtlasPainter p)
    {
        switch (key)
        {
            case PuffKey:
                p.Disc(0.5f, 0.5f, 0.48f, new Color(255, 255, 255, 70));
                p.Disc(0.5f, 0.5f, 0.4f, new Color(255, 255, 255, 140));
                p.Disc(0.5f, 0.5f, 0.3f, Color.White);
                break;
            case BadgeKey:
                p.Disc(0.5f, 0.5f, 0.48f, BadgeRim);
                p.Disc(0.5f, 0.5f, 0.42f, BadgePlate);
                break;
            default:
                p.Disc(0.5f, BubbleCentre + 0.04f, BubblePlate + 0.02f, new Color(20, 40, 30, 100));
                p.Disc(0.5f, BubbleCentre, BubblePlate, BadgePlate);
                p.Tri(0.5f - 0.15f, BubbleCentre + (BubblePlate * 0.8f), 0.5f + 0.15f, BubbleCentre + (BubblePlate * 0.8f), 0.5f, 0.94f, BadgePlate);
                break;
        }
    }

    private Texture2D? Texture(string path) => textures.Get(path);

    // The besieged camps of the frame, and the camera they were seen with.
    private sealed class SiegeList : List<(GameEntity Entity, EntityLook Look, float Progress)>
    {
        public CameraView? Camera { get; set; }

        public double Now { get; set; }
    }
}
