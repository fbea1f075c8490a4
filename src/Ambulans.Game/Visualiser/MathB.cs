using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.Visualiser;

/// <summary>Lays out copies of a bar template for the spectrum analyser.</summary>
public static class MathB
{
    /// <summary>
    /// Makes <paramref name="amount"/> copies of <paramref name="template"/> around the world origin, in
    /// layout order: a row from −r to r − 2r/n at z = 1 for <see cref="Shapes.Wall"/>, otherwise a full
    /// ring (<see cref="Shapes.Circle"/>) or a half ring (any other shape) of radius r with every copy
    /// facing outwards. An amount of 0 or less gives an empty list.
    /// </summary>
    public static List<SceneObject> ShapesOfObjects(SceneObject template, float radius, int amount, Shapes shape)
    {
        var objects = new List<SceneObject>(Math.Max(amount, 0));
        for (int k = 0; k < amount; k++)
        {
            Vector3 position;
            Quaternion rotation;
            if (shape == Shapes.Wall)
            {
                position = new Vector3((k * radius / amount) * 2f - radius, 0f, 1f);
                rotation = Quaternion.Identity;
            }
            else
            {
                var f = shape == Shapes.Circle ? 2f : 1f;
                var a = (f * (k * MathF.PI)) / amount;
                position = new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
                rotation = QuaternionEx.LookRotation(position, Vector3.UnitY);
            }
            objects.Add(template.Scene.Instantiate(template, position, rotation));
        }
        return objects;
    }
}
