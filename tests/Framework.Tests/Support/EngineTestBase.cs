using Lumaris.Engine;
using Lumaris.Framework;

namespace Framework.Tests;

/// <summary>A fresh headless engine per test, with the framework statics reset.</summary>
public abstract class EngineTestBase : FrameworkTestBase
{
    protected readonly HeadlessEngine Engine;

    protected EngineTestBase()
    {
        Engine = HeadlessEngine.Create();
        QZInstanceManager.Instance = new QZInstanceManager();
    }

    public override void Dispose()
    {
        HeadlessEngine.Create();
        QZInstanceManager.Instance = null;
        base.Dispose();
    }

    /// <summary>Error messages of the framework log (without the echo tag).</summary>
    protected List<string> Errors() => Console.Texts("error").Select(t => t.Substring("QZLogs:".Length)).ToList();

    protected List<string> Warnings() => Console.Texts("warning").Select(t => t.Substring("QZLogs:".Length)).ToList();
}
