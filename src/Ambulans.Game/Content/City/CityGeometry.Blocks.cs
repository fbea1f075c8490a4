/*
 * Fills each city block with buildings, ground, containers, ramps and prop placements, all worked
 * out from the block's indices. BuildBlock finds the block's bounds, calls Use with its centre,
 * hands over to one method per district and adds the street furniture last. The methods return
 * nothing: shapes go into shared mesh builders (_mb; _nearMb and _farMb where the near and far
 * looks differ; _detail for window piers and rooftop tanks), colliders into Boxes, occluders into
 * _solid and placements into Props. Variety comes from CityPlan.Hash, called with the block
 * indices and a salt, so changing a salt or a loop order changes how the city looks.
 */
using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Content.City;

// The city blocks: houses, downtown towers, the harbour, parks and the hospitals, with their street furniture.
public sealed partial class CityGeometry
{
    // ------------------------------------------------------------------ blocks

    private static bool NearMission(Vector3 p, float r)
    {
        // Distance is measured on the ground plane only, so height plays no part, and a point
        // exactly r away does not count as near. Callers use this to keep lamps and trees off the
        // kerbs where missions stop.
        foreach (var m in CityPlan.Missions)
            if (Vector2.Distance(new Vector2(m.Kerb.X, m.Kerb.Z), new Vector2(p.X, p.Z)) < r) return true;
        return false;
    }

    /// <summary>
    /// The corners go to the district methods as x0, z0, x1, z1, with z0 the south side. Use runs
    /// with the block's centre before anything is drawn; keep it ahead of the switch.
    /// </summary>
    private void BuildBlock(int bx, int bz)
    {
        float x0 = CityPlan.BlockMin(bx), x1 = CityPlan.BlockMax(bx), z0 = CityPlan.BlockMin(bz), z1 = CityPlan.BlockMax(bz);
        Use((x0 + x1) / 2, (z0 + z1) / 2);
        var district = CityPlan.DistrictOf(bx, bz);
        switch (district)
        {
            case District.Residential: Residential(bx, bz, x0, z0, x1, z1); break;
            case District.Downtown: Downtown(bx, bz, x0, z0, x1, z1); break;
            case District.Harbour: Harbour(bx, bz, x0, z0, x1, z1); break;
            case District.Park: Park(bx, bz, x0, z0, x1, z1); break;
            case District.Hospital: HospitalBlock(bx, bz, x0, z0, x1, z1); break;
        }
        StreetFurniture(bx, bz, district);
    }

    /// <summary>Street lights and sidewalk trees along the four sides.</summary>
    private void StreetFurniture(int bx, int bz, District d)
    {
        foreach (var side in new[] { BlockSide.South, BlockSide.North, BlockSide.West, BlockSide.East })
        {
            // The hospital's south side is its drive-in forecourt, so it gets a single lamp pushed
            // to the corner (0.06 along the side) and no trees.
            bool openFront = d == District.Hospital && side == BlockSide.South;
            // The pattern binds as "side is (South or North)", so both sides depend on HasAlley.
            // An alley runs through the block along Z and opens only on these two.
            bool alleyMouth = CityPlan.HasAlley(bx, bz) && side is BlockSide.South or BlockSide.North;
            float lampT = side is BlockSide.South or BlockSide.West ? 0.25f : 0.75f;
            if (openFront) lampT = 0.06f;
            // k is the point on the kerb and n the direction the lamp's yaw follows. The post
            // stands 0.6 m from the kerb against n, and trees stand 1.2 m back the same way, which
            // leaves the lamps in front of them.
            var (k, n) = CityPlan.KerbPoint(bx, bz, side, lampT);
            if (!NearMission(k, 5f))
                Props.Add(new PropPlacement(PropKind.StreetLight, k - n * 0.6f + new Vector3(0, CityPlan.KerbHeight, 0), YawOf(n)));
            if (openFront) continue;
            // A null kind means no trees at all: harbour blocks get lamps only.
            var kind = d == District.Downtown ? PropKind.BoxTree : d == District.Harbour ? (PropKind?)null : PropKind.Tree;
            if (kind == null) continue;
            foreach (var t in d == District.Downtown ? DowntownTrees : StreetTrees)
            {
                // Keeps the alley mouth, at the middle of the side, open to traffic. Of the tree
                // positions in the two tables only 0.5 falls within 0.2 of the middle.
                if (alleyMouth && MathF.Abs(t - 0.5f) < 0.2f) continue;
                // Keeps trees at least a tenth of the side away from the lamp. The closest pair in
                // the tables is 0.12 against 0.25, a gap of 0.13; check this again when moving a
                // lamp or a tree.
                if (MathF.Abs(t - lampT) < 0.1f) continue;
                var (kp, kn) = CityPlan.KerbPoint(bx, bz, side, t);
                if (NearMission(kp, 5f)) continue;
                Props.Add(new PropPlacement(kind.Value, kp - kn * 1.2f + new Vector3(0, CityPlan.KerbHeight, 0), 360 * CityPlan.Hash(bx * 7 + (int)(t * 10), bz, (int)side)));
            }
        }
    }

    // Where along a block side the street trees stand (the lamps sit at a quarter and three quarters).
    private static readonly float[] StreetTrees = { 0.12f, 0.88f };
    private static readonly float[] DowntownTrees = { 0.1f, 0.5f, 0.9f };

    /// <summary>
    /// Yaw in degrees from +Z towards +X: (0, 0, 1) gives 0 and (1, 0, 0) gives 90. The fixed yaws
    /// of ramps and benches below follow the same sense.
    /// </summary>
    private static float YawOf(Vector3 dir) => MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg;

    /// <summary>
    /// Two layouts: with an alley, four houses fill fixed plots beside it and the method returns
    /// early; without one, the block splits into four lots that may each hold a house, a parked car
    /// and a hedge, or a small garden.
    /// </summary>
    private void Residential(int bx, int bz, float x0, float z0, float x1, float z1)
    {
        const float sw = CityPlan.SidewalkWidth, k = CityPlan.KerbHeight;
        if (CityPlan.HasAlley(bx, bz))
        {
            float cx = (x0 + x1) / 2;
            // The ground is laid as two slabs with a gap, not one slab with a road on top, so the
            // alley stays at road level (0) while the lots are at kerb height. Its yellow line is
            // 3 cm above the asphalt and stops 2 m short of each end.
            Slab(x0, z0, cx - CityPlan.AlleyHalfWidth, z1, CityPalette.Sidewalk, CityPalette.Grass);
            Slab(cx + CityPlan.AlleyHalfWidth, z0, x1, z1, CityPalette.Sidewalk, CityPalette.Grass);
            Rect(cx - CityPlan.AlleyHalfWidth, z0, cx + CityPlan.AlleyHalfWidth, z1, 0f, CityPalette.Asphalt, Layer.Ground);
            Rect(cx - 0.06f, z0 + 2, cx + 0.06f, z1 - 2, 0.03f, CityPalette.MarkYellow);
            for (int i = 0; i < 2; i++)
            {
                // Two plots along Z, 16 m deep and 19 m apart, which leaves 3 m between the
                // houses. Indices 0 and 1 are west of the alley, 2 and 3 east of it, so each house
                // draws its own hash values.
                float lz0 = z0 + sw + 1 + i * 19f, lz1 = lz0 + 16f;
                House(bx, bz, i, x0 + sw + 2, lz0, cx - CityPlan.AlleyHalfWidth - 3, lz1);
                House(bx, bz, i + 2, cx + CityPlan.AlleyHalfWidth + 3, lz0, x1 - sw - 2, lz1);
            }
            return;
        }
        Slab(x0, z0, x1, z1, CityPalette.Sidewalk, CityPalette.Grass);
        // The lot size is taken from the X extent and used for Z as well, so this layout relies on
        // square blocks.
        float lot = (x1 - x0 - 2 * sw) / 2;
        for (int i = 0; i < 2; i++)
            for (int j = 0; j < 2; j++)
            {
                int idx = i * 2 + j;
                float lx0 = x0 + sw + i * lot, lz0 = z0 + sw + j * lot;
                // Each decision about a lot adds its own offset to idx (40 garden, 60 car, 80
                // hedge; House adds 100, 200 and 300). idx runs from 0 to 3, so these ranges do
                // not overlap and one choice does not steer another.
                if (CityPlan.Hash(bx, bz, idx + 40) < 0.14f)
                {
                    // A garden lot: trees and a hedge in place of a house.
                    for (int t = 0; t < 3; t++)
                        Props.Add(new PropPlacement(PropKind.Tree, new Vector3(lx0 + 4 + 11 * CityPlan.Hash(bx, bz, idx * 5 + t), k, lz0 + 4 + 11 * CityPlan.Hash(bz, bx, idx * 7 + t)), 90 * t));
                    continue;
                }
                // Between 11 and 15 m each way, centred in the lot. Swapping bx and bz and
                // shifting the salt keeps depth from simply copying width.
                float w = 11 + 4 * CityPlan.Hash(bx, bz, idx), d = 11 + 4 * CityPlan.Hash(bz, bx, idx + 3);
                float cxl = lx0 + lot / 2, czl = lz0 + lot / 2;
                House(bx, bz, idx, cxl - w / 2, czl - d / 2, cxl + w / 2, czl + d / 2);
                if (CityPlan.Hash(bx, bz, idx + 60) < 0.45f)
                {
                    // Car in the drive, facing the street.
                    Props.Add(new PropPlacement(PropKind.ParkedCar, new Vector3(cxl + w / 2 + 1.6f - (i == 1 ? w + 3.2f : 0), k, czl), j == 0 ? 180 : 0, (bx + bz + idx) % CityPalette.CarPaints.Length));
                }
                if (CityPlan.Hash(bx, bz, idx + 80) < 0.5f)
                    Props.Add(new PropPlacement(PropKind.Hedge, new Vector3(cxl, k, j == 0 ? lz0 + 0.8f : lz0 + lot - 0.8f), 0));
            }
    }

    private void House(int bx, int bz, int idx, float x0, float z0, float x1, float z1)
    {
        // Gives 2 to 5 floors. This, like the facade lookup below, needs Hash to stay below 1: a
        // value of 1 would index past the end of Facades.
        int floors = 2 + (int)(4 * CityPlan.Hash(bx, bz, idx + 100));
        var facade = CityPalette.Facades[(int)(CityPalette.Facades.Length * CityPlan.Hash(bx, bz, idx + 200))];
        // Only houses of two or three floors may have a pitched roof, and about seven in ten of
        // those do if the hash is evenly spread.
        bool pitched = floors <= 3 && CityPlan.Hash(bx, bz, idx + 300) < 0.7f;
        Building(x0, z0, x1, z1, floors, facade, pitched ? RoofStyle.Pitched : RoofStyle.Flat, shopFront: false);
    }

    private enum RoofStyle { Flat, Pitched, Rooftop }

    private const float FloorHeight = 3.2f;

    /// <summary>
    /// A building: each wall is a stack of strips (wall, a band of windows per floor, wall) laid side by
    /// side, never one over another, so every facade pixel is drawn once. With <paramref name="windows"/>
    /// the bands are cut into single windows between piers; otherwise they run as ribbon glazing. One
    /// collider box.
    /// </summary>
    private void Building(float x0, float z0, float x1, float z1, int floors, Color32 facade, RoofStyle roof, bool shopFront, Color32? glass = null, bool windows = true)
    {
        float k = CityPlan.KerbHeight, h = floors * FloorHeight;
        var g = glass ?? CityPalette.Glass;
        // The collider and the occluder use the same bounds, the walls from kerb height to the
        // roof line. A pitched roof rises above both. Keep the occluder no larger than the drawn
        // walls, or it would hide things that can be seen past the building.
        Boxes.Add(StaticBox.FromMinMax(new Vector3(x0, k, z0), new Vector3(x1, k + h, z1)));
        // Its walls close all round up to the roof, which is flat over the top or pitched above it.
        _solid.Add(new OccluderBox(new Vector3(x0, k, z0), new Vector3(x1, k + h, z1)));
        float w = x1 - x0, d = z1 - z0, cx = (x0 + x1) / 2, cz = (z0 + z1) / 2;
        // Counter-clockwise seen from above, so each wall faces out.
        Span<Vector2> corners = stackalloc Vector2[] { new(x0, z0), new(x1, z0), new(x1, z1), new(x0, z1) };
        for (int side = 0; side < 4; side++)
        {
            var p0 = corners[side];
            var p1 = corners[(side + 1) % 4];
            // y is the top of what has been drawn so far on this wall; each strip starts there and
            // moves it up. For two floors without a shop front, glass runs from 1.05 to 2.45 and
            // from 4.25 to 5.65 above the kerb, and the last strip closes 5.65 to 6.4.
            float y = k;
            int first = 0;
            if (shopFront)
            {
                // The shop glass takes the place of the ground floor's window band, so the loop
                // starts at floor 1. The wall strip from 2.6 m up to that floor's sill at 4.25 m
                // covers the rest.
                Wall(_mb, p0, p1, k, k + 2.6f, CityPalette.GlassDark);
                y = k + 2.6f;
                first = 1;
            }
            for (int f = first; f < floors; f++)
            {
                float sill = k + f * FloorHeight + 1.05f, head = sill + 1.4f;
                Wall(_mb, p0, p1, y, sill, facade);
                // Single windows on low buildings; taller ones get ribbon glazing (fewer vertices, seen from afar).
                Wall(_mb, p0, p1, sill, head, g);
                if (windows && floors <= 5) WindowPiers(p0, p1, new Vector2(cx, cz), sill, head, facade);
                y = head;
            }
            Wall(_mb, p0, p1, y, k + h, facade);
        }
        // An awning slab round the whole building, 0.3 m out on every side. It spans 2.625 to
        // 2.875 m above the kerb, just over the top edge of the shop glass.
        if (shopFront) _mb.Box(new Vector3(cx, k + 2.75f, cz), new Vector3(w + 0.6f, 0.25f, d + 0.6f), new Color32(236, 236, 232));
        float top = k + h;
        switch (roof)
        {
            case RoofStyle.Pitched:
                {
                    float rh = 2.6f;
                    // The ridge follows the longer side, and X when the two are equal. The two
                    // branches are the same roof turned by a quarter.
                    bool ridgeX = w >= d;
                    var tile = CityPalette.RoofTile;
                    if (ridgeX)
                    {
                        // Eaves and ridge ends reach 0.3 m past the walls, while the gable
                        // triangles below stay in the wall plane and peak 0.2 m under the ridge,
                        // so the facade does not poke through the tiles.
                        Vector3 a = new(x0 - 0.3f, top, z0 - 0.3f), b = new(x1 + 0.3f, top, z0 - 0.3f), c = new(x1 + 0.3f, top + rh, cz), e = new(x0 - 0.3f, top + rh, cz);
                        Vector3 a2 = new(x0 - 0.3f, top, z1 + 0.3f), b2 = new(x1 + 0.3f, top, z1 + 0.3f);
                        _mb.Quad(a, e, c, b, tile);
                        _mb.Quad(b2, c, e, a2, tile);
                        _mb.Triangle(new Vector3(x0, top, z0), new Vector3(x0, top, z1), new Vector3(x0, top + rh - 0.2f, cz), facade);
                        _mb.Triangle(new Vector3(x1, top, z1), new Vector3(x1, top, z0), new Vector3(x1, top + rh - 0.2f, cz), facade);
                    }
                    else
                    {
                        Vector3 a = new(x0 - 0.3f, top, z0 - 0.3f), b = new(x0 - 0.3f, top, z1 + 0.3f), c = new(cx, top + rh, z1 + 0.3f), e = new(cx, top + rh, z0 - 0.3f);
                        Vector3 a2 = new(x1 + 0.3f, top, z0 - 0.3f), b2 = new(x1 + 0.3f, top, z1 + 0.3f);
                        _mb.Quad(a, b, c, e, tile);
                        _mb.Quad(b2, a2, e, c, tile);
                        _mb.Triangle(new Vector3(x1, top, z0), new Vector3(x0, top, z0), new Vector3(cx, top + rh - 0.2f, z0), facade);
                        _mb.Triangle(new Vector3(x0, top, z1), new Vector3(x1, top, z1), new Vector3(cx, top + rh - 0.2f, z1), facade);
                    }
                    break;
                }
            case RoofStyle.Rooftop:
                Rect(x0, z0, x1, z1, top, CityPalette.Roof, Layer.Upper);
                // Centred 1.1 m up with a height of 2.2 m, so the plant box rests on the roof. It
                // goes into the main mesh, while the tank after it goes into the detail mesh.
                _mb.Box(new Vector3(cx - w * 0.2f, top + 1.1f, cz + d * 0.15f), new Vector3(w * 0.3f, 2.2f, d * 0.25f), new Color32(200, 200, 196), CityPalette.Roof);
                _detail.Cylinder(new Vector3(cx + w * 0.25f, top, cz - d * 0.2f), 1.1f, 2.2f, 10, new Color32(170, 176, 180));
                break;
            default:
                Rect(x0, z0, x1, z1, top, CityPalette.Roof, Layer.Upper);
                break;
        }
    }

    // The piers that cut a band of glass into single windows: pier, window, pier, … , pier. Only the
    // piers are drawn, just proud of the wall (away from the building's centre), over the band's glass.
    private void WindowPiers(Vector2 p0, Vector2 p1, Vector2 centre, float y0, float y1, Color32 pier)
    {
        // Must not be zero: dir divides by it, so the two ends have to differ.
        var len = Vector2.Distance(p0, p1);
        // About one window per 3.2 m of wall and at least one, with n + 1 piers around n windows.
        // For a 13 m wall, n = 4 and each window is (13 - 3.5) / 4 = 2.375 m wide, so piers start
        // every 3.075 m and the last covers 12.3 to 13.
        int n = Math.Max(1, (int)(len / 3.2f));
        const float pierW = 0.7f;
        float win = (len - pierW * (n + 1)) / n;
        var dir = (p1 - p0) / len;
        var outward = new Vector2(-dir.Y, dir.X);
        // The perpendicular may point either way, so it is compared with the direction from the
        // building's centre to the middle of the wall and flipped if it points inwards. Otherwise
        // the piers would sink behind the glass.
        if (Vector2.Dot(outward, (p0 + p1) * 0.5f - centre) < 0) outward = -outward;
        p0 += outward * DetailProud;
        p1 += outward * DetailProud;
        // Happens only for walls shorter than 1.8 m, where a single window between two piers would
        // be under 0.4 m wide; one pier then covers the whole band.
        if (win < 0.4f) { Wall(_detail, p0, p1, y0, y1, pier); return; }
        float t = 0;
        for (int i = 0; i < n; i++)
        {
            Wall(_detail, p0 + dir * t, p0 + dir * (t + pierW), y0, y1, pier);
            t += pierW + win;
        }
        // The last pier ends at p1 itself and not at t + pierW, so rounding in the running sum
        // cannot leave a sliver at the corner.
        Wall(_detail, p0 + dir * t, p1, y0, y1, pier);
    }

    private void Downtown(int bx, int bz, float x0, float z0, float x1, float z1)
    {
        const float sw = CityPlan.SidewalkWidth;
        Slab(x0, z0, x1, z1, CityPalette.Sidewalk);
        float ix0 = x0 + sw + 1, iz0 = z0 + sw + 1, ix1 = x1 - sw - 1, iz1 = z1 - sw - 1;
        // Picks one tower, two side by side or four in a grid. The towers of the last two layouts
        // stand 3 m apart.
        var style = (int)(3 * CityPlan.Hash(bx, bz, 1));
        int idx = 0;
        // idx is captured and counts up with every call. It picks the salts for height and facade
        // and alternates the glass colour, so reordering the Tower calls in a layout changes how
        // its towers look.
        void Tower(float a0, float b0, float a1, float b1, int minF, int maxF)
        {
            // Both limits are included: 10 and 16 give seven possible heights, 10 + 0 to 10 + 6.
            int floors = minF + (int)((maxF - minF + 1) * CityPlan.Hash(bx, bz, 10 + idx));
            var facade = CityPalette.Facades[(int)(CityPalette.Facades.Length * CityPlan.Hash(bx, bz, 20 + idx))];
            Building(a0, b0, a1, b1, floors, facade, RoofStyle.Rooftop, shopFront: true, glass: idx % 2 == 0 ? CityPalette.Glass : new Color32(110, 150, 170), windows: idx % 3 == 2);
            idx++;
        }
        switch (style)
        {
            case 0:
                Tower(ix0 + 2, iz0 + 2, ix1 - 2, iz1 - 2, 10, 16);
                break;
            case 1:
                Tower(ix0, iz0, (ix0 + ix1) / 2 - 1.5f, iz1, 7, 13);
                Tower((ix0 + ix1) / 2 + 1.5f, iz0, ix1, iz1, 8, 14);
                break;
            default:
                float mx = (ix0 + ix1) / 2, mz = (iz0 + iz1) / 2;
                Tower(ix0, iz0, mx - 1.5f, mz - 1.5f, 5, 11);
                Tower(mx + 1.5f, iz0, ix1, mz - 1.5f, 6, 12);
                Tower(ix0, mz + 1.5f, mx - 1.5f, iz1, 6, 12);
                Tower(mx + 1.5f, mz + 1.5f, ix1, iz1, 5, 10);
                break;
        }
    }

    private void Harbour(int bx, int bz, float x0, float z0, float x1, float z1)
    {
        const float sw = CityPlan.SidewalkWidth, k = CityPlan.KerbHeight;
        Slab(x0, z0, x1, z1, CityPalette.Sidewalk, new Color32(150, 150, 146));
        // The column index alone decides the layout: 1 and 4 are car parks, 6 is the container run
        // and the rest are warehouses.
        if (bx == 1 || bx == 4)
        {
            // Car park: two rows of bays.
            for (int r = 0; r < 2; r++)
            {
                float rowZ = z0 + sw + 6 + r * 20f;
                for (int i = 0; i < 8; i++)
                {
                    float x = x0 + sw + 3 + i * 4.6f;
                    // The line marks the left edge of bay i. The car is centred 2.3 m further on,
                    // half of the 4.6 m pitch, and the two rows face each other.
                    Rect(x - 0.06f, rowZ - 3f, x + 0.06f, rowZ + 3f, k + 0.04f, CityPalette.MarkWhite);
                    if (CityPlan.Hash(bx, i, r + 3) < 0.7f)
                        Props.Add(new PropPlacement(PropKind.ParkedCar, new Vector3(x + 2.3f, k, rowZ), r == 0 ? 0 : 180, (i + r * 3 + bx) % CityPalette.CarPaints.Length));
                }
            }
            return;
        }
        if (bx == 6)
        {
            ContainerRun(x0 + sw, z0 + sw + 12, x1 - sw);
            return;
        }
        // Warehouses with striped walls and a big door to the street.
        var wall = CityPalette.Industrial[(bx * 2 + 1) % CityPalette.Industrial.Length];
        // The front wall stands 8 m in from the sidewalk, leaving the yard for the containers
        // placed at the end; they reach to about 6.25 m, so 1.75 m stays free before the wall.
        float wz0 = z0 + sw + 8, wz1 = z1 - sw - 2, wx0 = x0 + sw + 2, wx1 = x1 - sw - 2;
        float hgt = 8f + 3f * CityPlan.Hash(bx, bz, 9);
        Solid(new Vector3(wx0, k, wz0), new Vector3(wx1, k + hgt, wz1), wall, new Color32(170, 170, 166));
        _solid.Add(new OccluderBox(new Vector3(wx0, k, wz0), new Vector3(wx1, k + hgt, wz1)));
        var stripe = new Color32((byte)(wall.R * 0.85f), (byte)(wall.G * 0.85f), (byte)(wall.B * 0.85f));
        for (float x = wx0 + 1; x < wx1; x += 2f)
        {
            var centre = new Vector3(x, k + hgt / 2, (wz0 + wz1) / 2);
            var size = new Vector3(0.5f, hgt - 0.2f, wz1 - wz0 + 0.1f);
            // One box runs right through the warehouse and is 0.1 m longer than it, so each stripe
            // shows 5 cm proud on both long walls. The far faces use the same planes, which keeps
            // the stripes in place when the mesh is swapped.
            _nearMb.Box(centre, size, stripe);
            // From afar only the stripes' faces on the long walls show: the sides are a few centimetres.
            float y0 = centre.Y - size.Y / 2, y1 = centre.Y + size.Y / 2;
            FaceZ(_farMb, x - 0.25f, x + 0.25f, y0, y1, centre.Z - size.Z / 2, stripe);
            FaceZ(_farMb, x - 0.25f, x + 0.25f, y0, y1, centre.Z + size.Z / 2, stripe, towardPlusZ: true);
        }
        // The door's front face is 0.11 m off the wall, ahead of the stripes at 0.05 m, so it
        // covers those behind it.
        _mb.Box(new Vector3((wx0 + wx1) / 2, k + 2.6f, wz0 - 0.06f), new Vector3(8f, 5f, 0.1f), new Color32(200, 200, 196));
        _mb.Box(new Vector3((wx0 + wx1) / 2, k + hgt + 0.6f, (wz0 + wz1) / 2), new Vector3(wx1 - wx0 + 0.6f, 1.2f, wz1 - wz0 - 4f), new Color32(150, 150, 146));
        // A few containers in the yard in front.
        for (int i = 0; i < 3; i++)
        {
            var col = CityPalette.Industrial[(bx + i) % CityPalette.Industrial.Length];
            float cx = wx0 + 4 + i * 7f;
            Container(new Vector3(cx, k, z0 + sw + 3.2f), col, alongX: false);
        }
    }

    /// <summary>
    /// baseCentre is the middle of the underside, so stacking means adding the 2.6 m height to Y,
    /// as ContainerRun does.
    /// </summary>
    private void Container(Vector3 baseCentre, Color32 col, bool alongX)
    {
        var size = alongX ? new Vector3(6.1f, 2.6f, 2.44f) : new Vector3(2.44f, 2.6f, 6.1f);
        var min = baseCentre - new Vector3(size.X / 2, 0, size.Z / 2);
        Solid(min, min + size, col, col);
        var dark = new Color32((byte)(col.R * 0.75f), (byte)(col.G * 0.75f), (byte)(col.B * 0.75f));
        int ribs = 7;
        for (int i = 1; i < ribs; i++)
        {
            // i runs from 1 to 6, which gives six ribs at sevenths of the length and none on the
            // end faces.
            float t = -0.5f + i / (float)ribs;
            var c = baseCentre + new Vector3(alongX ? t * size.X : 0, size.Y / 2, alongX ? 0 : t * size.Z);
            // The ribs stand 3 cm proud: a near sight only.
            _nearMb.Box(c, alongX ? new Vector3(0.18f, size.Y - 0.1f, size.Z + 0.06f) : new Vector3(size.X + 0.06f, size.Y - 0.1f, 0.18f), dark);
        }
    }

    /// <summary>A double row of containers with a ramp up at one end and down at the other: a drive over the top.</summary>
    private void ContainerRun(float x0, float z, float x1)
    {
        const float k = CityPlan.KerbHeight, len = 6.1f, rampLen = 9f;
        float runX0 = x0 + rampLen;
        // Whole containers only, after taking off both ramps. With 40 m to fill, (40 - 18) / 6.1 =
        // 3.6 gives n = 3 and an 18.3 m run; the remainder is left over beyond the far ramp.
        int n = (int)((x1 - x0 - 2 * rampLen) / len);
        float runX1 = runX0 + n * len;
        for (int c = 0; c < n; c++)
            for (int lane = 0; lane < 2; lane++)
                Container(new Vector3(runX0 + len * (c + 0.5f), k, z + lane * 2.44f), CityPalette.Industrial[(c * 2 + lane) % CityPalette.Industrial.Length], alongX: true);
        // Stacks two high behind the run, for the look of a container terminal.
        for (int c = 0; c < n + 2; c++)
        {
            var p = new Vector3(x0 + 1 + len * (c + 0.5f) - len * 0.4f, k, z + 10f);
            Container(p, CityPalette.Industrial[(c + 1) % CityPalette.Industrial.Length], alongX: true);
            Container(p + new Vector3(0, 2.6f, 0), CityPalette.Industrial[(c + 4) % CityPalette.Industrial.Length], alongX: true);
        }
        // The midline of the two lanes, half of their 2.44 m spacing. The ramps are centred on it
        // and butt against the ends of the run; their 2.6 m has to match the container height, or
        // a step would appear where the wheels cross onto the top.
        float cz = z + 1.22f;
        BuildRamp(new Vector3(runX0 - rampLen / 2, 0, cz), 90f, 4.8f, rampLen, 2.6f, k);
        BuildRamp(new Vector3(runX1 + rampLen / 2, 0, cz), 270f, 4.8f, rampLen, 2.6f, k);
    }

    /// <summary>
    /// Three variants share this method: the shortcut park has a drivable diagonal, the ramp park
    /// has cross paths with two jumps, and other parks have cross paths with a fountain. Hedges,
    /// trees and benches test the same two flags to keep each route open.
    /// </summary>
    private void Park(int bx, int bz, float x0, float z0, float x1, float z1)
    {
        const float sw = CityPlan.SidewalkWidth, k = CityPlan.KerbHeight;
        Slab(x0, z0, x1, z1, CityPalette.Sidewalk, CityPalette.Grass);
        float ix0 = x0 + sw, iz0 = z0 + sw, ix1 = x1 - sw, iz1 = z1 - sw, cx = (x0 + x1) / 2, cz = (z0 + z1) / 2;
        bool shortcut = (bx, bz) == CityPlan.ShortcutPark, ramps = (bx, bz) == CityPlan.RampPark;
        float y = k + 0.04f;
        if (shortcut)
        {
            // A paved diagonal from the south-west corner to the north-east one, wide enough to drive.
            var a = new Vector3(x0, y, z0); var b = new Vector3(x1, y, z1);
            // A 3.5 m step at right angles to the diagonal, so the path is 7 m wide. It is truly
            // perpendicular only on a square block.
            var n = Vector3.Normalize(new Vector3(-1, 0, 1)) * 3.5f;
            _mb.Quad(a - n, a + n, b + n, b - n, CityPalette.Path);
            _mb.Quad(a - n * 0.03f, a + n * 0.03f, b + n * 0.03f, b - n * 0.03f, CityPalette.MarkWhite);
        }
        else
        {
            // Cross paths with a fountain where they meet.
            Rect(cx - 1.5f, iz0, cx + 1.5f, iz1, y, CityPalette.Path);
            Rect(ix0, cz - 1.5f, ix1, cz + 1.5f, y, CityPalette.Path);
            if (!ramps)
            {
                // The fountain; from afar in half the segments.
                foreach (var (mb, seg) in new[] { (_nearMb, 20), (_farMb, 10) })
                {
                    mb.Cylinder(new Vector3(cx, k, cz), 4f, 0.6f, seg, CityPalette.QuayStone);
                    mb.Disc(new Vector3(cx, k + 0.55f, cz), 3.6f, seg, new Color32(80, 170, 210));
                    mb.Cylinder(new Vector3(cx, k, cz), 0.5f, 2.2f, seg / 2, CityPalette.QuayStone);
                    mb.Sphere(new Vector3(cx, k + 2.3f, cz), 0.7f, seg / 2, new Color32(140, 200, 230), 0.5f);
                }
                // The collider is a square around the round basin and only as high as its rim, so
                // its corners reach a little past the stone and the column above has none.
                Boxes.Add(StaticBox.FromMinMax(new Vector3(cx - 4, k, cz - 4), new Vector3(cx + 4, k + 0.6f, cz + 4)));
            }
        }
        if (ramps)
        {
            // Two kickers along the north-south path: jump the gap between them.
            BuildRamp(new Vector3(cx, 0, z0 + 12), 0f, 5f, 8f, 1.8f, k);
            BuildRamp(new Vector3(cx, 0, z1 - 12), 180f, 5f, 8f, 1.8f, k);
        }
        // Hedges around the edge with gaps where paths or the diagonal come in.
        for (float t = ix0 + 2.5f; t < ix1 - 2; t += 4.2f)
        {
            // A hedge is 4 m long and the path reaches 1.5 m from its centre line. One placed
            // exactly 4 m away ends 2 m from that line, half a metre clear of the paving.
            bool pathGap = !shortcut && MathF.Abs(t - cx) < 4f;
            // The diagonal uses two corners, but the gap is cut at both ends of all four sides, so
            // every corner of the shortcut park is open.
            bool cornerGap = shortcut && (t < ix0 + 7 || t > ix1 - 7);
            if (!pathGap && !cornerGap)
            {
                Props.Add(new PropPlacement(PropKind.Hedge, new Vector3(t, k, iz0 + 0.6f), 0));
                Props.Add(new PropPlacement(PropKind.Hedge, new Vector3(t, k, iz1 - 0.6f), 0));
            }
            // The same offset is reused along Z, so one loop plants all four sides; this again
            // takes the block to be square.
            float zz = t - ix0 + iz0;
            bool pathGapZ = !shortcut && MathF.Abs(zz - cz) < 4f;
            if (!pathGapZ && !cornerGap)
            {
                Props.Add(new PropPlacement(PropKind.Hedge, new Vector3(ix0 + 0.6f, k, zz), 90));
                Props.Add(new PropPlacement(PropKind.Hedge, new Vector3(ix1 - 0.6f, k, zz), 90));
            }
        }
        // Trees scattered on the grass, kept off the paths, the diagonal and the ramps.
        for (int i = 0; i < 22; i++)
        {
            // Each of the 22 tries is kept or dropped without a second attempt, so the number of
            // trees varies from park to park. The 3 m margin keeps them away from the edge hedges.
            var p = new Vector3(ix0 + 3 + (ix1 - ix0 - 6) * CityPlan.Hash(bx, bz, 500 + i), k, iz0 + 3 + (iz1 - iz0 - 6) * CityPlan.Hash(bz, bx, 700 + i));
            // The difference of the two offsets is 0 on the diagonal. A limit of 8 means 8 / √2,
            // about 5.7 m, from the centre line, or some 2 m beyond the edge of the path.
            if (shortcut && MathF.Abs((p.X - x0) - (p.Z - z0)) < 8f) continue;
            if (!shortcut && (MathF.Abs(p.X - cx) < 4f || MathF.Abs(p.Z - cz) < 4f)) continue;
            // The path test already keeps trees at least 4 m out on both axes, about 5.7 m from
            // the centre; this widens the clearing round the fountain to 7 m.
            if (!shortcut && !ramps && Vector2.Distance(new(p.X, p.Z), new(cx, cz)) < 7f) continue;
            if (NearMission(p, 6f)) continue;
            Props.Add(new PropPlacement(i % 5 == 0 ? PropKind.Conifer : PropKind.Tree, p, 37 * i));
        }
        // Benches along the paths.
        for (int i = 0; i < 4; i++)
        {
            if (shortcut)
            {
                var t = 0.2f + 0.2f * i;
                var p = new Vector3(x0 + (x1 - x0) * t, k, z0 + (z1 - z0) * t);
                // The offset is about 6.5 m from the centre line, 3 m beyond the paving, and yaw
                // 315 turns the bench's +Z back towards the path.
                Props.Add(new PropPlacement(PropKind.Bench, p + new Vector3(4.6f, 0, -4.6f), 315));
                continue;
            }
            // Gives -9, -16, 9 and 16 for i = 0 to 3, which keeps the benches away from the
            // crossing and the fountain.
            float off = i < 2 ? -9 - i * 7 : 9 + (i - 2) * 7;
            // The ramp park's north-south path is the jump run: benches only on its cross path.
            if (!ramps) Props.Add(new PropPlacement(PropKind.Bench, new Vector3(cx + 2.6f, k, cz + off), 270));
            Props.Add(new PropPlacement(PropKind.Bench, new Vector3(cx + off, k, cz - 2.6f), 0));
        }
    }

    private void HospitalBlock(int bx, int bz, float x0, float z0, float x1, float z1)
    {
        const float sw = CityPlan.SidewalkWidth, k = CityPlan.KerbHeight;
        // Starts as the first hospital, so h has a value even when no entry matches the block; a
        // match in the loop replaces it.
        Hospital h = CityPlan.Hospitals[0];
        foreach (var hh in CityPlan.Hospitals) if (hh.BlockX == bx && hh.BlockZ == bz) h = hh;
        float courtZ1 = z0 + 22f;
        // Sidewalks on the sides and the back; the forecourt opens straight onto the road.
        Slab(x0, courtZ1, x1, z1, CityPalette.Sidewalk);
        Slab(x0, z0, x0 + sw, courtZ1, CityPalette.Sidewalk);
        Slab(x1 - sw, z0, x1, courtZ1, CityPalette.Sidewalk);
        Rect(x0 + sw, z0, x1 - sw, courtZ1, 0f, new Color32(176, 176, 172), Layer.Ground);
        // The ambulance bay: yellow frame, hatching and a red crescent on the ground.
        var bay = h.Bay;
        // Half the bay's width and half its length, for a 9 by 13 m frame. The markings lie 4 cm
        // above the forecourt, which is at road level, and the crescent another 5 mm higher so
        // that it does not flicker against them.
        float bw = 4.5f, bl = 6.5f, yy = 0.04f;
        Rect(bay.X - bw, bay.Z - bl, bay.X + bw, bay.Z - bl + 0.3f, yy, CityPalette.MarkYellow);
        Rect(bay.X - bw, bay.Z + bl - 0.3f, bay.X + bw, bay.Z + bl, yy, CityPalette.MarkYellow);
        Rect(bay.X - bw, bay.Z - bl, bay.X - bw + 0.3f, bay.Z + bl, yy, CityPalette.MarkYellow);
        Rect(bay.X + bw - 0.3f, bay.Z - bl, bay.X + bw, bay.Z + bl, yy, CityPalette.MarkYellow);
        for (int i = 0; i < 6; i++)
        {
            float zz = bay.Z + bl - 1.2f - i * 0.5f;
            Rect(bay.X - bw + 0.5f, zz, bay.X + bw - 0.5f, zz + 0.2f, yy, i % 2 == 0 ? CityPalette.MarkYellow : CityPalette.Dark);
        }
        Crescent(new Vector3(bay.X, yy + 0.005f, bay.Z - 1.2f), 2.2f, CityPalette.EmergencyRed, flat: true, _nearMb, 24);
        Crescent(new Vector3(bay.X, yy + 0.005f, bay.Z - 1.2f), 2.2f, CityPalette.EmergencyRed, flat: true, _farMb, 8);
        // Canopy over the bay.
        var canopyCol = new Color32(236, 236, 232);
        foreach (var dx in new[] { -bw - 0.4f, bw + 0.4f })
            Solid(new Vector3(bay.X + dx - 0.25f, 0, bay.Z - 0.25f - 3), new Vector3(bay.X + dx + 0.25f, 4.8f, bay.Z + 0.25f - 3), canopyCol, canopyCol);
        // Runs back to courtZ1 + 1.5, the same Z as the hospital's front wall (hz0 below), so the
        // canopy meets the building. Move both together.
        Block(new Vector3(bay.X - bw - 1, 4.8f, bay.Z - 5f), new Vector3(bay.X + bw + 1, 5.3f, courtZ1 + 1.5f), canopyCol, CityPalette.Roof);
        Block(new Vector3(bay.X - bw - 1, 4.85f, bay.Z - 5.06f), new Vector3(bay.X + bw + 1, 5.25f, bay.Z - 5f), CityPalette.EmergencyRed, CityPalette.EmergencyRed);

        // The hospital itself: white with a red band, a crescent on the front and a helipad on the roof.
        int floors = bx == CityPlan.Hospitals[0].BlockX ? 6 : 4;
        float hx0 = x0 + sw + 1, hx1 = x1 - sw - 1, hz0 = courtZ1 + 1.5f, hz1 = z1 - sw - 1;
        Building(hx0, hz0, hx1, hz1, floors, CityPalette.HospitalWhite, RoofStyle.Flat, shopFront: true, glass: new Color32(120, 170, 200));
        float topY = k + floors * FloorHeight;
        _mb.Box(new Vector3((hx0 + hx1) / 2, topY - 0.6f, (hz0 + hz1) / 2), new Vector3(hx1 - hx0 + 0.2f, 0.5f, hz1 - hz0 + 0.2f), CityPalette.EmergencyRed);
        Crescent(new Vector3((hx0 + hx1) / 2, topY - 4.2f, hz0 - 0.15f), 2.4f, CityPalette.EmergencyRed, flat: false, _nearMb, 24);
        Crescent(new Vector3((hx0 + hx1) / 2, topY - 4.2f, hz0 - 0.15f), 2.4f, CityPalette.EmergencyRed, flat: false, _farMb, 10);
        _nearMb.Cylinder(new Vector3((hx0 + hx1) / 2, topY + 0.5f, (hz0 + hz1) / 2), 5f, 0.1f, 24, new Color32(70, 74, 80));
        _farMb.Cylinder(new Vector3((hx0 + hx1) / 2, topY + 0.5f, (hz0 + hz1) / 2), 5f, 0.1f, 12, new Color32(70, 74, 80));
        // The pad's top is 0.6 m above the roof. These bars are 2 cm thick and centred at 0.62 m,
        // so the H shows 1 cm above the pad.
        var hp = new Vector3((hx0 + hx1) / 2, topY + 0.62f, (hz0 + hz1) / 2);
        _mb.Box(hp + new Vector3(-1.4f, 0, 0), new Vector3(0.5f, 0.02f, 3.6f), Color32.White);
        _mb.Box(hp + new Vector3(1.4f, 0, 0), new Vector3(0.5f, 0.02f, 3.6f), Color32.White);
        _mb.Box(hp, new Vector3(2.4f, 0.02f, 0.5f), Color32.White);
        // "ACİL" over the entrance, in block letters.
        Word(new Vector3(bay.X - 3.1f, 3.2f, hz0 - 0.12f), 1.4f, CityPalette.EmergencyRed);
        // A hedge row and benches in the front garden.
        for (int i = 0; i < 3; i++)
        {
            Props.Add(new PropPlacement(PropKind.Hedge, new Vector3(hx0 + 3 + i * 4.2f, k, hz0 - 1f), 0));
            Props.Add(new PropPlacement(PropKind.Hedge, new Vector3(hx1 - 3 - i * 4.2f, k, hz0 - 1f), 0));
        }
        // These cars stand at height 0 because the forecourt is level with the road; the bench and
        // hedges are on the raised slab behind it and use k.
        Props.Add(new PropPlacement(PropKind.ParkedCar, new Vector3(x1 - sw - 3.5f, 0, z0 + 9f), 0, 0));
        Props.Add(new PropPlacement(PropKind.ParkedCar, new Vector3(x1 - sw - 3.5f, 0, z0 + 15f), 0, 2));
        Props.Add(new PropPlacement(PropKind.Bench, new Vector3(x0 + sw + 3f, k, courtZ1 + 0.6f), 180));
    }

    /// <summary>A red crescent opening to the right: an arc whose width swells from the tips to the back. Two-sided.</summary>
    private static void Crescent(Vector3 centre, float r, Color32 col, bool flat, MeshBuilder mb, int n)
    {
        // The arc runs from about 50 to 310 degrees, leaving an opening of some 100 degrees around
        // +X.
        const float a0 = MathF.PI * 0.28f, a1 = MathF.PI * 1.72f;
        Vector3 P(float x, float y) => flat ? centre + new Vector3(x, 0, y) : centre + new Vector3(x, y, 0);
        Vector3 Outer(int i) { var a = a0 + (a1 - a0) * i / n; return P(MathF.Cos(a) * r, MathF.Sin(a) * r); }
        Vector3 Inner(int i)
        {
            var a = a0 + (a1 - a0) * i / n;
            // At the tips the sine is 0, so inner and outer points meet and the shape closes to a
            // point. Halfway round, the outer edge is at -r and the inner at -0.58r + 0.12r =
            // -0.46r, which makes the back 0.54r thick.
            var s = 1f - 0.42f * MathF.Sin(MathF.PI * i / n);
            // The inner edge is shifted towards the opening so the back is the thickest part.
            return P(MathF.Cos(a) * r * s + r * 0.12f * MathF.Sin(MathF.PI * i / n), MathF.Sin(a) * r * s);
        }
        for (int i = 0; i < n; i++)
        {
            Vector3 o0 = Outer(i), o1 = Outer(i + 1), i0 = Inner(i), i1 = Inner(i + 1);
            mb.Quad(o0, o1, i1, i0, col);
            // The same four points in reverse order, so the shape can be seen from both sides
            // whichever plane it lies in.
            mb.Quad(o0, i0, i1, o1, col);
        }
    }

    /// <summary>The word "ACİL" in stroke letters on a wall facing -Z: near, boxes; from afar, their front faces.</summary>
    private void Word(Vector3 origin, float size, Color32 col)
    {
        // t is the stroke thickness and w the letter width. For size 1.4 they are 0.252 and 1.05,
        // and the letters start at x = 0, 1.75, 3.5 and 4.2.
        float t = size * 0.18f, w = size * 0.75f, z = origin.Z;
        void S(float x0, float y0, float x1, float y1)
        {
            var c = new Vector3(origin.X + (x0 + x1) / 2, origin.Y + (y0 + y1) / 2, z);
            // Half extents. Each stroke is widened by t in both directions, so it runs half a
            // thickness past its end points and corners join without a notch.
            var h = new Vector3(MathF.Abs(x1 - x0) + t, MathF.Abs(y1 - y0) + t, 0.12f) * 0.5f;
            _nearMb.Box(c, h * 2, col);
            FaceZ(_farMb, c.X - h.X, c.X + h.X, c.Y - h.Y, c.Y + h.Y, c.Z - h.Z, col);
        }
        // A
        S(0, 0, 0, size); S(w, 0, w, size); S(0, size, w, size); S(0, size * 0.5f, w, size * 0.5f);
        // C
        float x = w + size * 0.5f;
        S(x, 0, x, size); S(x, size, x + w, size); S(x, 0, x + w, 0);
        // İ
        x += w + size * 0.5f;
        // The second stroke has no length, so the added thickness alone turns it into a square:
        // the dot of the İ.
        S(x, 0, x, size); S(x, size * 1.3f, x, size * 1.3f);
        // L
        x += size * 0.5f;
        S(x, 0, x, size); S(x, 0, x + w, 0);
    }
}
