using System.Numerics;

namespace Kesma.Platform.Navigation;

/// <summary>
/// The obstacles of one mesh, in slots that handles name by number and generation. It notes when a change
/// alters the walkable surface (an active obstacle added, moved, removed or switched) so that moving a
/// switched-off obstacle costs no rebuild, and where: the footprints that came and went since the last cut,
/// so that the cutter need only cut again the triangles under them.
/// </summary>
internal sealed class NavObstacleSet
{
    /// <summary>A circle is cut as the polygon of this many sides drawn round it.</summary>
    public const int CircleSides = 16;

    /// <summary>
    /// Obstacles a mesh has room for from the start. A stage's land gets its obstacles island by island as they
    /// wake (some 130 on the first stage), so room made only as they come would be made mid-game.
    /// </summary>
    public const int StartingRoom = 256;

    readonly List<Slot> slots = new(StartingRoom);
    readonly List<int> freeSlots = new(StartingRoom);
    Vector2[] outlines = new Vector2[CircleSides * StartingRoom];
    NavFootprint[] footprints = new NavFootprint[StartingRoom];
    // Bounds (and height ranges) of the footprints added or taken away since the last cut; Start and Count unused.
    NavFootprint[] changes = new NavFootprint[StartingRoom * 2];
    int changeCount;

    float clearance;

    /// <summary>Set by every change that alters the surface; the mesh clears it when it rebuilds.</summary>
    public bool SurfaceChanged { get; set; }

    /// <summary>True when a change reaches every obstacle (the clearance) or more than could be noted one by one.</summary>
    public bool ChangedEverywhere { get; private set; } = true;

    /// <summary>Where the surface changed since <see cref="ForgetChanges"/>: only triangles these meet can cut differently.</summary>
    public ReadOnlySpan<NavFootprint> Changes => changes.AsSpan(0, changeCount);

    /// <summary>Called by the cutter once it has cut what changed.</summary>
    public void ForgetChanges()
    {
        changeCount = 0;
        ChangedEverywhere = false;
    }

    /// <summary>
    /// How far beyond its own outline every obstacle is cut, in metres: the radius of the agents walking the
    /// mesh, so an agent whose centre reaches the cut still stands clear of the obstacle. NaN, infinite or
    /// negative values count as 0.
    /// </summary>
    public float Clearance
    {
        get => clearance;
        set
        {
            var sane = float.IsFinite(value) && value > 0f ? value : 0f;
            if (sane == clearance) return;
            clearance = sane;
            foreach (var slot in slots) SurfaceChanged |= slot.InUse && slot.Active;
            ChangedEverywhere = true;
        }
    }

    public NavObstacleHandle Add(NavObstacleShape shape, bool active)
    {
        if (!shape.isValid)
        {
            return NavObstacleHandle.none;
        }

        int slot;
        if (freeSlots.Count > 0)
        {
            slot = freeSlots[^1];
            freeSlots.RemoveAt(freeSlots.Count - 1);
        }
        else
        {
            slot = slots.Count;
            slots.Add(default);
        }

        var generation = slots[slot].Generation + 1;
        slots[slot] = new Slot(shape, active, generation, InUse: true);
        ReserveFootprints(slots.Count);
        if (active) NoteChange(shape);
        return new NavObstacleHandle(slot, generation);
    }

    public bool Remove(NavObstacleHandle handle)
    {
        if (!Owns(handle))
        {
            return false;
        }

        var slot = slots[handle.Slot];
        if (slot.Active) NoteChange(slot.Shape);
        slots[handle.Slot] = slot with { InUse = false, Active = false };
        freeSlots.Add(handle.Slot);
        return true;
    }

    public bool SetActive(NavObstacleHandle handle, bool active)
    {
        if (!Owns(handle))
        {
            return false;
        }

        var slot = slots[handle.Slot];
        if (slot.Active != active) NoteChange(slot.Shape);
        slots[handle.Slot] = slot with { Active = active };
        return true;
    }

    public bool IsActive(NavObstacleHandle handle) => Owns(handle) && slots[handle.Slot].Active;

    public bool Move(NavObstacleHandle handle, Vector3 center, float yawDegrees)
    {
        if (!Owns(handle) || !NavGeometry.IsFinite(center) || !float.IsFinite(yawDegrees))
        {
            return false;
        }

        var slot = slots[handle.Slot];
        var moved = slot.Shape.MovedTo(center, yawDegrees);
        if (slot.Active)
        {
            NoteChange(slot.Shape);
            NoteChange(moved);
        }

        slots[handle.Slot] = slot with { Shape = moved };
        return true;
    }

    public bool TryGet(NavObstacleHandle handle, out NavObstacleShape shape)
    {
        var owned = Owns(handle);
        shape = owned ? slots[handle.Slot].Shape : default;
        return owned;
    }

    // Obstacles are mostly added while the scene is built, but the cut that first counts them all may come
    // much later (the sea is first asked on the first patrol): room for every obstacle is made when it is added.
    void ReserveFootprints(int obstacles)
    {
        if (footprints.Length < obstacles)
        {
            Array.Resize(ref footprints, NavCapacity.Grown(obstacles, footprints.Length));
        }

        if (outlines.Length < obstacles * CircleSides)
        {
            Array.Resize(ref outlines, NavCapacity.Grown(obstacles * CircleSides, outlines.Length));
        }

        // Every obstacle switched between two cuts, some moved (which takes two notes): a whole island waking.
        if (changes.Length < obstacles * 2)
        {
            Array.Resize(ref changes, NavCapacity.Grown(obstacles * 2, changes.Length));
        }
    }

    /// <summary>Notes the footprint of <paramref name="shape"/> as cut now, as one that appears or goes.</summary>
    void NoteChange(in NavObstacleShape shape)
    {
        SurfaceChanged = true;
        if (ChangedEverywhere)
        {
            return;
        }

        if (changeCount == changes.Length)
        {
            ChangedEverywhere = true; // a whole cut then, rather than growing in the middle of play
            return;
        }

        Span<Vector2> outline = stackalloc Vector2[CircleSides];
        var corners = WriteOutline(shape, clearance, outline);
        if (NavGeometry.SignedArea2(outline[..corners]) <= 0f)
        {
            return; // cuts nothing, as GatherActive leaves it out
        }

        changes[changeCount++] = Footprint(shape, outline[..corners], 0);
    }

    static NavFootprint Footprint(in NavObstacleShape shape, ReadOnlySpan<Vector2> outline, int start)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in outline)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return new NavFootprint(start, outline.Length, min, max,
            shape.center.Y - shape.halfExtents.Y, shape.center.Y + shape.halfExtents.Y);
    }

    /// <summary>The footprints of all active obstacles with any area; valid until the next call.</summary>
    public ReadOnlySpan<NavFootprint> GatherActive()
    {
        var count = 0;
        var used = 0;
        foreach (var slot in slots)
        {
            if (!slot.InUse || !slot.Active)
            {
                continue;
            }

            if (used + CircleSides > outlines.Length)
            {
                Array.Resize(ref outlines, outlines.Length * 2);
            }

            var corners = WriteOutline(slot.Shape, clearance, outlines.AsSpan(used));
            var outline = outlines.AsSpan(used, corners);
            if (NavGeometry.SignedArea2(outline) <= 0f)
            {
                continue; // a zero-sized obstacle cuts nothing
            }

            if (count == footprints.Length)
            {
                Array.Resize(ref footprints, count * 2);
            }

            footprints[count++] = Footprint(slot.Shape, outline, used);
            used += corners;
        }

        return footprints.AsSpan(0, count);
    }

    public ReadOnlySpan<Vector2> OutlineOf(in NavFootprint footprint) => outlines.AsSpan(footprint.Start, footprint.Count);

    bool Owns(NavObstacleHandle handle) =>
        handle.isValid && handle.Slot < slots.Count && slots[handle.Slot].InUse &&
        slots[handle.Slot].Generation == handle.Generation;

    /// <summary>
    /// The outline seen from above, wound with positive area. A circle becomes the polygon drawn round it,
    /// so that whatever lies outside the cut also lies outside the circle. Both grow by the clearance (a box
    /// on every side, which keeps a little more than the clearance clear at its corners).
    /// </summary>
    static int WriteOutline(NavObstacleShape shape, float clearance, Span<Vector2> output)
    {
        var centre = NavGeometry.Flat(shape.center);
        if (shape.kind == NavObstacleKind.Circle)
        {
            var reach = (shape.radius + clearance) / MathF.Cos(MathF.PI / CircleSides);
            for (var i = 0; i < CircleSides; i++)
            {
                var angle = 2f * MathF.PI * i / CircleSides;
                output[i] = centre + reach * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            }

            return CircleSides;
        }

        // A positive yaw turns forward (+z) towards +x: forward = (sin, cos) and right = (cos, -sin) in (x, z).
        var (sin, cos) = MathF.SinCos(shape.yawDegrees * (MathF.PI / 180f));
        var right = new Vector2(cos, -sin) * (shape.halfExtents.X + clearance);
        var forward = new Vector2(sin, cos) * (shape.halfExtents.Z + clearance);
        output[0] = centre - right - forward;
        output[1] = centre + right - forward;
        output[2] = centre + right + forward;
        output[3] = centre - right + forward;
        if (NavGeometry.SignedArea2(output[..4]) < 0f)
        {
            output[..4].Reverse();
        }

        return 4;
    }

    readonly record struct Slot(NavObstacleShape Shape, bool Active, int Generation, bool InUse);
}
