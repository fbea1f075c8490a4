using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Content.City;

/// <summary>One mission as the scene lays it out.</summary>
public sealed record MissionParts(SceneObject Mission, HastayiTeslimAL Pickup, SceneObject Waiting, SceneObject HospitalTrigger, HastaneyeTeslimEetme Delivery, string Address, string HospitalName);

/// <summary>
/// Lays out the mission system (one inactive mission object per call, each with its patient volume,
/// the waiting patient and, inactive, its hospital volume), the sea's volume and the coins.
/// </summary>
public static class CityMissions
{
    /// <summary>The delivery reward of every mission.</summary>
    public const int Reward = 350;
    /// <summary>The reward of every coin.</summary>
    public const int CoinReward = 30;

    public static (SceneObject System, GorevAktiflestirme Draw, MissionParts[] Missions) BuildMissions(SceneBuilder b, CityParts city, SceneObject pickedUpPanel, SceneObject completedPanel)
    {
        var system = b.Object("GorevSistemi");
        var draw = system.AddComponent(new GorevAktiflestirme());
        var mats = city.Materials;
        var props = city.Props;
        var list = new List<MissionParts>();
        for (int i = 0; i < CityPlan.Missions.Length; i++)
        {
            var spot = CityPlan.Missions[i];
            var hospital = CityPlan.Hospitals[CityPlan.NearestHospital(spot.Kerb)];
            var mission = b.Object("Gorev" + (i + 1), system);
            mission.SetActive(false);

            // The hospital volume over the bay, with a green beacon that shows once it is live.
            var hTrig = b.Object("HastaneTetik", mission);
            hTrig.Transform.LocalPosition = hospital.Bay;
            hTrig.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, 2f, 0), Size = new Vector3(8f, 4f, 12f) });
            var delivery = hTrig.AddComponent(new HastaneyeTeslimEetme { GörevTamamlandiUI = completedPanel, DevredekiGorevObjesi = mission, ParaOdulu = Reward });
            Marker(b, hTrig, mats.HospitalBeacon, props, 3.4f);
            hTrig.SetActive(false);

            // The waiting patient on the sidewalk, a bystander waving beside them.
            var waiting = b.Object("HastaBekliyor", mission);
            waiting.Transform.LocalPosition = spot.Patient;
            waiting.Transform.LocalRotation = QuaternionEx.LookRotation(spot.ToRoad);
            b.Object("Hasta", waiting).AddComponent(new MeshRenderer { Mesh = props.Patient, SharedMaterial = mats.Props });
            Marker(b, waiting, mats.PatientBeacon, props, 2.6f);

            // The patient volume: from the back of the sidewalk across both lanes on this side of the road.
            var pTrig = b.Object("HastaTetik", mission);
            pTrig.Transform.LocalPosition = spot.Kerb + spot.ToRoad * 1.5f;
            pTrig.Transform.LocalRotation = QuaternionEx.LookRotation(spot.ToRoad);
            pTrig.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, 2f, 0), Size = new Vector3(8f, 4f, 9f) });
            var pickup = pTrig.AddComponent(new HastayiTeslimAL
            {
                HastaAlindiUI = pickedUpPanel,
                HastaneTrigerObjesi = hTrig,
                AktifGorevObjesi = waiting,
                SonrakiGorevPrefsKodu = spot.Code,
            });
            // The ring that fills round the patient during the pickup's wait.
            var ring = b.Object("AlmaHalkasi", waiting).At(new Vector3(0, 0.25f, 0));
            var line = ring.AddComponent(new LineRenderer { UseWorldSpace = false, Width = 0.4f, SharedMaterial = mats.PatientBeacon, CastShadows = false });
            ring.AddComponent(new HastaAlmaHalkasi { Alma = pickup, Cizgi = line });
            list.Add(new MissionParts(mission, pickup, waiting, hTrig, delivery, spot.District + " · " + spot.Street, hospital.Name));
        }
        var missions = list.ToArray();
        var objects = new SceneObject[missions.Length];
        for (int i = 0; i < objects.Length; i++) objects[i] = missions[i].Mission;
        draw.GorevObjeListesi = objects;
        return (system, draw, missions);
    }

    private static void Marker(SceneBuilder b, SceneObject parent, Material beacon, CityProps props, float ringScale)
    {
        var ring = b.Object("Halka", parent);
        ring.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        ring.Transform.LocalScale = new Vector3(ringScale / 2.6f, 1f, ringScale / 2.6f);
        ring.AddComponent(new MeshRenderer { Mesh = props.PatientRing, SharedMaterial = beacon, CastShadows = false });
        ring.AddComponent(new HedefIsaretci { DonmeHizi = 40f, Salinim = 0.08f });
        var column = b.Object("IsikSutunu", parent);
        column.AddComponent(new MeshRenderer { Mesh = props.Beacon, SharedMaterial = beacon, CastShadows = false });
    }

    /// <summary>The sea's volume: everything below the quay's coping, beyond its edge.</summary>
    public static DenizeDustun BuildSea(SceneBuilder b, SceneObject failedPanel)
    {
        var sea = b.Object("DenizTetik");
        sea.Layer = Ambulans.Game.Vehicles.VehicleLayers.Water; // a vehicle reset never lands in it
        float top = CityPlan.SeaLevel + 0.3f, bottom = -CityPlan.QuayDepth - 1f;
        var min = new Vector3(-1200f, bottom, -1200f);
        var max = new Vector3(1700f, top, CityPlan.QuayEdgeZ - 0.2f);
        sea.Transform.LocalPosition = (min + max) * 0.5f;
        sea.AddComponent(new BoxCollider { IsTrigger = true, Size = max - min });
        return sea.AddComponent(new DenizeDustun { GorevBasarisizUI = failedPanel });
    }

    /// <summary>Coins along the roads, each with its own volume, sharing one mesh, one material and the reward panel.</summary>
    public static JetonKap[] BuildCoins(SceneBuilder b, CityParts city, SceneObject rewardPanel)
    {
        var root = b.Object("Jetonlar");
        var positions = CityPlan.CoinPositions();
        var coins = new JetonKap[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            var o = b.Object("Jeton", root);
            o.Transform.LocalPosition = positions[i];
            o.Transform.LocalRotation = QuaternionEx.Euler(0, i * 37f, 0);
            o.AddComponent(new MeshRenderer { Mesh = city.Props.Coin, SharedMaterial = city.Materials.Coin, CastShadows = false });
            o.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2.6f, 3f, 2.6f) });
            coins[i] = o.AddComponent(new JetonKap { ParaOdulu = CoinReward, JetonOdulUI = rewardPanel });
            o.AddComponent(new JetonDonmesiAcKapa());
        }
        return coins;
    }
}
