using Kadrel.Engine.Core;

namespace Kadrel.Game.Tapping;

/// <summary>
/// Reusable on-screen marks (bullet holes, floating numbers). An entry is free while its component
/// is switched off; taking one switches it on, which restarts it. New marks are made from the
/// template only when every entry is busy, so the pool grows to the most marks alive at once and
/// never shrinks.
/// </summary>
public sealed class MarkPool<T>
    where T : Component
{
    private readonly List<T> entries = [];

    public int Count => entries.Count;

    public T this[int index] => entries[index];

    /// <summary>The first free entry in creation order, switched on; or a new one under <paramref name="parent"/>.</summary>
    public T? Take(GameEngine engine, Template? template, SceneObject? parent)
    {
        ArgumentNullException.ThrowIfNull(engine);
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (entry.State == LifecycleState.Destroyed)
            {
                continue;
            }

            if (!entry.Enabled)
            {
                entry.Enabled = true;
                return entry;
            }
        }

        if (template is null)
        {
            return null;
        }

        var made = engine.Instantiate(template, parent).GetComponent<T>();
        if (made is null)
        {
            return null;
        }

        made.Enabled = true;
        entries.Add(made);
        return made;
    }
}
