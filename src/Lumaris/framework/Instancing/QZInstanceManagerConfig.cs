using Lumaris.Engine;

namespace Lumaris.Framework;

/// <summary>One pool configuration asset (resource folder "QZInstanceManager").</summary>
public class QZInstanceManagerConfig
{
    public const string ResourceFolder = "QZInstanceManager";

    /// <summary>The asset's name, shown when its pools are set up.</summary>
    public string name = string.Empty;

    public List<QZInstanceManagerConfigEntry> entries = new List<QZInstanceManagerConfigEntry>();

    public override string ToString() => name;
}

/// <summary>One pooled template: the queue's initial capacity and the instances made at set-up.</summary>
public class QZInstanceManagerConfigEntry
{
    /// <summary>The template, named in data by its template name.</summary>
    public Template template;

    /// <summary>Initial capacity of the pool's queue (a pool is never capped).</summary>
    public int max;

    /// <summary>Instances created when the pool is set up.</summary>
    public int init;
}
