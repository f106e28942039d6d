using System.Numerics;
using Velmorra.Engine.Rendering;
using Velmorra.Engine.Scenes;
using Velmorra.Game.GhostMode;
using Velmorra.Game.Tests.Levels;

namespace Velmorra.Game.Tests.GhostMode;

/// <summary>
/// With the lid or doors shut, no part of the hiding prey may show: every point of her body and head
/// lies inside the box of the furniture she hides in, in both houses' ghost nights.
/// </summary>
public sealed class PreyOutOfSightTests
{
    private static GhostModeGameplayManager Flow => GhostModeGameplayManager.Instance!;

    [Theory]
    [InlineData("Act1Ghost", "0/GHOST_MODE/0")]
    [InlineData("Act2Ghost", "1/GHOST_MODE/0")]
    public void Every_part_of_the_hidden_prey_lies_inside_her_hiding_place(string scene, string selection)
    {
        using var rig = new LevelRig(scene, selection);
        rig.Profile.UnlockGhostMode();
        var mover = Flow.humanHideTeleport;
        var kinds = new[]
        {
            (mover.chestHidingPlace, HumanHideTeleport.CrouchIdle),
            (mover.bedHidingPlaces, HumanHideTeleport.LayDown),
            (mover.wardrobeHidingPlaces, HumanHideTeleport.StandIdle),
        };
        var prey = new List<MeshRenderer>();
        mover.human.GetComponentsInChildren(prey);
        Assert.Equal(2, prey.Count);

        var faults = new List<string>();
        foreach (var (places, state) in kinds)
        {
            foreach (var place in places)
            {
                // The lid or doors shut themselves behind her; her own moving on may take her away meanwhile.
                for (var tries = 0; mover.human.Transform.Position != place.hidePlace.Position || tries == 0; tries++)
                {
                    Assert.True(tries < 4, $"{place.GameObject.Name}: the prey keeps moving on");
                    mover.TeleportHuman([place]);
                    mover.humanAnimator!.Play(state);
                    rig.Run(1.5);
                }

                var (min, max) = FurnitureBox(place.Transform);
                foreach (var part in prey)
                {
                    foreach (var p in Surface(part))
                    {
                        var local = place.Transform.InverseTransformPoint(p);
                        if (Vector3.Clamp(local, min, max) != local)
                        {
                            faults.Add($"{place.GameObject.Name}: {part.GameObject.Name} at {local:0.00} outside {min:0.00}..{max:0.00}");
                            break;
                        }
                    }
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Lying on a bed she was inside its box yet in plain view across the room: in a bed every point
    /// of her lies within one of the bed's drawn parts (the heaped covers), so no bed gives her away.
    /// </summary>
    [Theory]
    [InlineData("Act1Ghost", "0/GHOST_MODE/0")]
    [InlineData("Act2Ghost", "1/GHOST_MODE/0")]
    public void In_a_bed_she_lies_under_its_covers(string scene, string selection)
    {
        using var rig = new LevelRig(scene, selection);
        rig.Profile.UnlockGhostMode();
        var mover = Flow.humanHideTeleport;
        var prey = new List<MeshRenderer>();
        mover.human.GetComponentsInChildren(prey);
        var faults = new List<string>();
        foreach (var place in mover.bedHidingPlaces)
        {
            for (var tries = 0; mover.human.Transform.Position != place.hidePlace.Position || tries == 0; tries++)
            {
                Assert.True(tries < 4, $"{place.GameObject.Name}: the prey keeps moving on");
                mover.TeleportHuman([place]);
                mover.humanAnimator!.Play(HumanHideTeleport.LayDown);
                rig.Run(1.5);
            }

            var parts = new List<MeshRenderer>();
            place.GameObject.GetComponentsInChildren(parts);
            foreach (var part in prey)
            {
                var bare = Surface(part).Where(p => !parts.Any(c => Covers(c, p))).ToList();
                if (bare.Count > 0)
                {
                    faults.Add($"{place.GameObject.Name}: {bare.Count} points of {part.GameObject.Name} uncovered, e.g. {place.Transform.InverseTransformPoint(bare[0]):0.00}");
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static bool Covers(MeshRenderer part, Vector3 world)
    {
        var local = part.Transform.InverseTransformPoint(world);
        var half = part.Size / 2;
        return Vector3.Clamp(local, -half, half) == local;
    }

    /// <summary>The box, in the place's own frame, round the furniture's drawn parts.</summary>
    private static (Vector3 Min, Vector3 Max) FurnitureBox(Transform place)
    {
        var parts = new List<MeshRenderer>();
        place.GameObject.GetComponentsInChildren(parts);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var part in parts)
        {
            var half = part.Size / 2;
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                var local = place.InverseTransformPoint(part.Transform.TransformPoint(corner));
                min = Vector3.Min(min, local);
                max = Vector3.Max(max, local);
            }
        }

        return (min, max);
    }

    /// <summary>Points on a round part's surface, in world space (a capsule as two end spheres and its waist).</summary>
    private static IEnumerable<Vector3> Surface(MeshRenderer part)
    {
        var half = part.Size / 2;
        var ends = part.Shape == PrimitiveShape.Capsule ? half.Y - half.X : 0f;
        var radii = part.Shape == PrimitiveShape.Capsule ? new Vector3(half.X, half.X, half.Z) : half;
        for (var x = -1; x <= 1; x++)
        {
            for (var y = -1; y <= 1; y++)
            {
                for (var z = -1; z <= 1; z++)
                {
                    if (x == 0 && y == 0 && z == 0)
                    {
                        continue;
                    }

                    var dir = Vector3.Normalize(new Vector3(x, y, z)) * radii;
                    foreach (var end in new[] { -ends, ends })
                    {
                        yield return part.Transform.TransformPoint(dir + new Vector3(0, end, 0));
                    }
                }
            }
        }
    }
}
