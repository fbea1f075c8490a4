using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Content.Movers;

public enum WandererKind { Person, Dog }

public enum RouteKind { Ferry, Sailboat, Motorboat, CargoShip, Helicopter, Tram }

/// <summary>A walkable region of the navigation mesh: a box (turned by a yaw) or a disc.</summary>
public readonly record struct WalkArea(Vector3 Centre, Vector2 Size, int Area = NavAreas.Walkable, float Yaw = 0f, bool Round = false);

/// <summary>Something walkers go round: a box or an upright cylinder (Size.X = diameter) standing on <paramref name="Base"/>.</summary>
public readonly record struct WalkObstacle(Vector3 Base, Vector3 Size, float Yaw = 0f, bool Round = false);

/// <summary>A wanderer set down at a place with its walk radius.</summary>
public readonly record struct WandererSpot(Vector3 Position, WandererKind Kind, int WalkRadius);

/// <summary>A line to follow and who follows it.</summary>
public sealed record MoverRoute(string Name, RouteKind Kind, Vector3[] Points, float Speed, bool Smooth, bool JustOnce, bool ShowLine = false);

/// <summary>What a scene hands over to have movers placed: walkable areas, obstacles, wanderers and routes.</summary>
public sealed class MoverLayout
{
    public float CellSize = 0.5f;
    public readonly List<WalkArea> Areas = new();
    public readonly List<WalkObstacle> Obstacles = new();
    public readonly List<WandererSpot> Wanderers = new();
    public readonly List<MoverRoute> Routes = new();
}

/// <summary>
/// Places movers into a scene being built: the navigation mesh from the layout's areas and obstacles,
/// wandering people and dogs (each an agent with <see cref="AIKontrol"/> and a walking bob), and
/// vehicles following lines (<see cref="LineFollower"/>). Models and the material are shared.
/// </summary>
public static class Movers
{
    /// <summary>Person agent settings; small-radius wanderers re-pick every frame, so they get a gentle acceleration and shuffle about.</summary>
    private const float PersonSpeed = 1.3f, DogSpeed = 2.2f;

    public static SceneObject Build(SceneBuilder b, SceneObject? parent, MoverLayout layout, MoverKit? kit = null)
    {
        kit ??= new MoverKit();
        var root = b.Object("Hareketliler", parent);

        var nav = b.Object("GezinmeAgi", root);
        nav.AddComponent(new NavMeshSurface { CellSize = layout.CellSize, AgentRadius = 0.3f });
        for (int i = 0; i < layout.Areas.Count; i++)
        {
            var a = layout.Areas[i];
            var o = b.Object("Alan" + i, nav).At(a.Centre);
            o.Transform.LocalEulerAngles = new Vector3(0, a.Yaw, 0);
            o.AddComponent(a.Round
                ? new NavMeshArea { Shape = NavShape.Circle, Radius = a.Size.X / 2, Area = a.Area }
                : new NavMeshArea { Size = a.Size, Area = a.Area });
        }
        for (int i = 0; i < layout.Obstacles.Count; i++)
        {
            var ob = layout.Obstacles[i];
            var o = b.Object("Engel" + i, nav).At(ob.Base);
            o.Transform.LocalEulerAngles = new Vector3(0, ob.Yaw, 0);
            o.AddComponent(ob.Round
                ? new NavMeshObstacle { Shape = NavShape.Circle, Radius = ob.Size.X / 2, Height = ob.Size.Y }
                : new NavMeshObstacle { Size = ob.Size });
        }

        var walkers = b.Object("Yayalar", root);
        for (int i = 0; i < layout.Wanderers.Count; i++) Wanderer(b, walkers, kit, layout.Wanderers[i], i);

        var vehicles = b.Object("Araclar", root);
        foreach (var r in layout.Routes) Follower(b, vehicles, kit, r);
        return root;
    }

    private static void Wanderer(SceneBuilder b, SceneObject parent, MoverKit kit, WandererSpot spot, int index)
    {
        bool dog = spot.Kind == WandererKind.Dog;
        var o = b.Object((dog ? "Kopek" : "Yaya") + index, parent).At(spot.Position);
        o.Transform.LocalEulerAngles = new Vector3(0, index * 137.5f % 360f, 0);
        bool small = spot.WalkRadius < 10;
        var agent = o.AddComponent(new NavMeshAgent
        {
            Speed = (dog ? DogSpeed : PersonSpeed) * (0.85f + 0.3f * (index * 0.618f % 1f)),
            Acceleration = small ? 1.5f : 4f,
            AngularSpeed = dog ? 360f : 200f,
            StoppingDistance = 0.3f,
        });
        o.AddComponent(new AIKontrol { agent = agent, walkRadius = spot.WalkRadius });
        var model = b.Object("Model", o);
        var meshes = dog ? kit.Dogs : kit.People;
        model.AddComponent(new MeshRenderer { Mesh = meshes[index % meshes.Length], SharedMaterial = kit.Material });
        o.AddComponent(new WalkBob
        {
            agent = agent,
            model = model.Transform,
            stepsPerMetre = dog ? 3.5f : 1.4f,
            height = dog ? 0.04f : 0.05f,
            rock = dog ? 2f : 3f,
        });
    }

    private static void Follower(SceneBuilder b, SceneObject parent, MoverKit kit, MoverRoute r)
    {
        var lineObj = b.Object(r.Name + "Hatti", parent);
        var line = lineObj.AddComponent(new LineRenderer { Width = 1.2f, SharedMaterial = kit.RailMaterial, CastShadows = false });
        line.SetPositions(r.Points);
        line.Enabled = r.ShowLine;

        // Plain followers start on the first point; smooth ones where their first curve begins.
        var start = r.Points.Length == 0 ? Vector3.Zero : r.Smooth ? (r.Points[^1] + r.Points[0]) / 2f : r.Points[0];
        var o = b.Object(r.Name, parent).At(start);
        if (r.Points.Length > 1) o.Transform.LookAt(r.Smooth ? r.Points[0] : r.Points[1]);
        o.AddComponent(new LineFollower { speed = r.Speed, lineToFollow = line, smooth = r.Smooth, justOnce = r.JustOnce });
        var model = b.Object("Model", o);
        var mesh = r.Kind switch
        {
            RouteKind.Ferry => kit.Ferry,
            RouteKind.Sailboat => kit.Sailboat,
            RouteKind.Motorboat => kit.Motorboat,
            RouteKind.CargoShip => kit.CargoShip,
            RouteKind.Helicopter => kit.Helicopter,
            _ => kit.Tram,
        };
        model.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = kit.Material });

        if (r.Kind == RouteKind.Helicopter)
        {
            var main = b.Object("AnaRotor", model).At(new Vector3(0, 3.05f, -0.6f));
            main.AddComponent(new MeshRenderer { Mesh = kit.MainRotor, SharedMaterial = kit.Material, CastShadows = false });
            main.AddComponent(new RotorSpin { degreesPerSecond = 1100f });
            var tail = b.Object("KuyrukRotor", model).At(new Vector3(0.2f, 2.6f, -7.3f));
            tail.AddComponent(new MeshRenderer { Mesh = kit.TailRotor, SharedMaterial = kit.Material, CastShadows = false });
            tail.AddComponent(new RotorSpin { degreesPerSecond = 1800f, aboutX = true });
        }
        if (r.Kind == RouteKind.Tram) Rails(b, parent, kit, r);
    }

    /// <summary>Two rails either side of a tram's line, drawn on the ground.</summary>
    private static void Rails(SceneBuilder b, SceneObject parent, MoverKit kit, MoverRoute r)
    {
        const float gauge = 0.72f;
        var n = r.Points.Length;
        if (n < 2) return;
        foreach (var sideSign in new[] { -1f, 1f })
        {
            var pts = new Vector3[n];
            for (int i = 0; i < n; i++)
            {
                var prev = r.Points[Math.Max(0, i - 1)];
                var next = r.Points[Math.Min(n - 1, i + 1)];
                var along = next - prev;
                var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, new Vector3(along.X, 0, along.Z)));
                pts[i] = r.Points[i] + side * (gauge * sideSign) + new Vector3(0, 0.02f, 0);
            }
            var rail = b.Object(r.Name + (sideSign < 0 ? "RayA" : "RayB"), parent)
                .AddComponent(new LineRenderer { Width = 0.12f, SharedMaterial = kit.RailMaterial, CastShadows = false });
            rail.SetPositions(pts);
        }
    }
}
