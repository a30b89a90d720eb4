namespace Busline.Platform;

// The trigger volumes a solid collider of a rigid body may be inside. Static volumes sit in a grid of square cells
// on the ground plane, so each solid collider looks only at the few in the cells it covers instead of querying the
// simulation's tree every step; the trigger colliders that rigid bodies carry (rare) are kept in a short list. Both
// are rebuilt when a trigger collider comes, goes, changes or a static one is moved.
public sealed partial class PhysicsSystem
{
    private const float TriggerCell = 32f;

    private readonly Dictionary<(int X, int Y), List<Collider>> triggerCells = new();
    private readonly List<Collider> bodyTriggers = new();
    private bool triggersDirty = true;

    // Any collider change may make or unmake a trigger (its flag may have just flipped), so any change counts.
    private void MarkTriggersDirty() => triggersDirty = true;

    private void EnsureTriggerGrid()
    {
        if (!triggersDirty) return;
        triggersDirty = false;
        foreach (var list in triggerCells.Values) list.Clear();
        bodyTriggers.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            var colliders = pb.Colliders;
            for (int k = 0; k < colliders.Count; k++)
            {
                var c = colliders[k];
                if (!c.IsTrigger || c.Fixture == null) continue;
                if (pb.Rigidbody != null)
                {
                    bodyTriggers.Add(c);
                    continue;
                }
                var shape = ShapeOf(c);
                CellRange(shape, out int x0, out int y0, out int x1, out int y1);
                for (int x = x0; x <= x1; x++)
                    for (int y = y0; y <= y1; y++)
                    {
                        if (!triggerCells.TryGetValue((x, y), out var list))
                        {
                            list = new List<Collider>(2);
                            triggerCells[(x, y)] = list;
                        }
                        list.Add(c);
                    }
            }
        }
    }

    private static void CellRange(in PlaneShape s, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = (int)MathF.Floor((s.X - s.BoundX) / TriggerCell);
        y0 = (int)MathF.Floor((s.Y - s.BoundY) / TriggerCell);
        x1 = (int)MathF.Floor((s.X + s.BoundX) / TriggerCell);
        y1 = (int)MathF.Floor((s.Y + s.BoundY) / TriggerCell);
    }

    /// <summary>Marks every trigger the probe (a solid collider of a rigid body) overlaps.</summary>
    private void TouchTriggersOf(Collider self, in PlaneShape shape)
    {
        CellRange(shape, out int x0, out int y0, out int x1, out int y1);
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
            {
                if (!triggerCells.TryGetValue((x, y), out var list)) continue;
                for (int i = 0; i < list.Count; i++) TouchIfOverlapping(self, shape, list[i]);
            }
        for (int i = 0; i < bodyTriggers.Count; i++) TouchIfOverlapping(self, shape, bodyTriggers[i]);
    }

    private void TouchIfOverlapping(Collider self, in PlaneShape shape, Collider other)
    {
        if (!other.IsTrigger || !other.Registered || other.Fixture == null || other.Owner == self.Owner) return;
        if (PlaneShape.Overlap(shape, ShapeOf(other), 0f)) Touch(self, other, trigger: true, null);
    }
}
