/*
 * Finds by reflection which of Component's virtual steps a type overrides and caches the answer
 * per type as flags. World schedules Update, LateUpdate and OnGUI from such flags, so a missing
 * bit keeps that step from running.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Zembo.Engine.Core;

/// <summary>Which engine steps and enable hooks a component type overrides; looked up once per type.</summary>
[Flags]
internal enum StepMask
{
    None = 0,
    Start = 1,
    Update = 2,
    LateUpdate = 4,
    Gui = 8,
    Trigger = 16,
    Enable = 32,
    Disable = 64,
}

internal static class StepMasks
{
    private static readonly ConcurrentDictionary<Type, StepMask> Cache = new();

    public static StepMask Of(Type type) => Cache.GetOrAdd(type, Compute);

    private static StepMask Compute(Type type)
    {
        var mask = StepMask.None;
        if (Overrides(type, "Start")) mask |= StepMask.Start;
        if (Overrides(type, "Update")) mask |= StepMask.Update;
        if (Overrides(type, "LateUpdate")) mask |= StepMask.LateUpdate;
        if (Overrides(type, "OnGUI")) mask |= StepMask.Gui;
        if (Overrides(type, "OnTriggerEnter2D")) mask |= StepMask.Trigger;
        if (Overrides(type, "OnEnable")) mask |= StepMask.Enable;
        if (Overrides(type, "OnDisable")) mask |= StepMask.Disable;
        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        // Stops short of Component itself; an Update overridden in a middle class thus also counts
        // for subclasses that don't repeat it.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
            // A method that only shares the name, such as one declared new, has another base
            // definition and doesn't count.
            if (m != null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
