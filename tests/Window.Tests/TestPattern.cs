using System.Collections;
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.MonoGame;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Window.Tests;

/// <summary>A solid rectangle centred on its object, in screen pixels (y down), tinted with an RGBA colour.</summary>
public sealed class SolidBox : Behaviour
{
    internal static readonly List<SolidBox> All = new List<SolidBox>();

    public float Width = 100;
    public float Height = 100;
    /// <summary>0xRRGGBBAA.</summary>
    public uint Colour = 0xFFFFFFFF;

    protected override void OnEnabled() => All.Add(this);

    protected override void OnDisabled() => All.Remove(this);
}

/// <summary>Turns its object at a steady speed (degrees per second of game time).</summary>
public sealed class Turner : Behaviour
{
    public float DegreesPerSecond = 45;

    protected override void OnUpdate() => Transform.LocalAngle += DegreesPerSecond * GameTime.DeltaTime;
}

/// <summary>Moves its object back and forth with a routine: a check that routines, time and drawing meet.</summary>
public sealed class Shuttle : Behaviour
{
    public float Distance = 200;
    public float Seconds = 1;

    protected override void OnStart() => StartRoutine(Run());

    private IEnumerator Run()
    {
        var start = Transform.LocalPosition;
        while (true)
        {
            for (float t = 0; t < Seconds; t += GameTime.DeltaTime)
            {
                Transform.LocalPosition = start + new Vector3(Distance * t / Seconds, 0, 0);
                yield return null;
            }
            yield return Wait.Seconds(0.25f);
            Transform.LocalPosition = start;
        }
    }
}

/// <summary>Draws every enabled <see cref="SolidBox"/> with a 1×1 white texture, in enable order.</summary>
public sealed class SolidBoxRenderer : IRenderer
{
    private SpriteBatch batch;
    private Texture2D pixel;

    public void Load(GraphicsDevice device)
    {
        batch = new SpriteBatch(device);
        pixel = new Texture2D(device, 1, 1);
        pixel.SetData(new[] { XnaColor.White });
    }

    public void Draw(GraphicsDevice device)
    {
        if (SolidBox.All.Count == 0) return;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp);
        foreach (var box in SolidBox.All)
        {
            var t = box.Transform;
            var p = t.Position;
            var s = t.LossyScale;
            uint c = box.Colour;
            var colour = new XnaColor((byte)(c >> 24), (byte)(c >> 16), (byte)(c >> 8), (byte)c);
            batch.Draw(pixel, new XnaVector2(p.X, p.Y), null, colour, t.Angle * MathF.PI / 180f,
                new XnaVector2(0.5f, 0.5f), new XnaVector2(box.Width * s.X, box.Height * s.Y), SpriteEffects.None, 0f);
        }
        batch.End();
    }
}

/// <summary>The window tests' own scene: a few coloured boxes, one turning and one moving.</summary>
public static class TestPattern
{
    public const string SceneName = "EngineTestScene";

    /// <summary>Registers the test scene (and its component types for template data).</summary>
    public static Scene Register()
    {
        ComponentTypes.Register<SolidBox>();
        ComponentTypes.Register<Turner>();
        ComponentTypes.Register<Shuttle>();
        return Scenes.Register(SceneName, Build);
    }

    private static void Build(Scene scene)
    {
        SolidBox.All.Clear();
        float w = Screen.Width, h = Screen.Height;
        Box("banner", w / 2, h * 0.12f, w * 0.8f, h * 0.08f, 0xF2C14EFF);
        var turner = Box("turner", w / 2, h * 0.45f, w * 0.35f, w * 0.35f, 0x3FA7D6FF);
        turner.AddComponent(new Turner { DegreesPerSecond = 60 });
        var inner = Box("inner", 0, 0, w * 0.12f, w * 0.12f, 0xFFFFFFFF);
        inner.Transform.SetParent(turner.Transform, false);
        var shuttle = Box("shuttle", w * 0.15f, h * 0.75f, w * 0.12f, w * 0.12f, 0xEE6352FF);
        shuttle.AddComponent(new Shuttle { Distance = w * 0.7f, Seconds = 1.5f });
        Box("floor", w / 2, h * 0.92f, w, h * 0.04f, 0x59CD90FF);
    }

    private static SceneObject Box(string name, float x, float y, float width, float height, uint colour)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = new Vector3(x, y, 0);
        obj.AddComponent(new SolidBox { Width = width, Height = height, Colour = colour });
        return obj;
    }
}
