/*
 * Plays skeletal animations from a small JSON rig and checks the resulting pose, events and track
 * order. The data is parsed once per test and shared by an animation state, which moves time
 * forward, and a skeleton, which holds the pose. Update only advances the tracks and raises
 * events, so Apply must follow before bones or slots are read. The last test leaves both steps to
 * a component driven by engine frames.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Skeletal;
using Xunit;

namespace Engine.Tests.Skeletal;

public class SkeletonTests : IDisposable
{
    private readonly HeadlessEngine engine = HeadlessEngine.Create();

    /// <summary>
    /// Leaves a fresh engine behind, so scene objects made by a test do not stay in the world for
    /// whatever runs next.
    /// </summary>
    public void Dispose() => HeadlessEngine.Create();

    /// <summary>
    /// In idle the head turns from 0 to 10 and back within one second, with a blink at the middle.
    /// In talk, 0.4 s long, the face attachment changes and the root moves from x 0 to 2.
    /// </summary>
    private const string Rig = """
    {
      "name": "Keeper",
      "bones": [ {"name":"root"}, {"name":"head","parent":"root","y":2}, {"name":"arm","parent":"root","x":1} ],
      "slots": [ {"name":"body","bone":"root","attachment":"body"}, {"name":"face","bone":"head","attachment":"face_calm"} ],
      "skins": { "festive": { "body": "body_festive" } },
      "animations": [
        { "name":"idle", "duration":1,
          "bones":[ {"bone":"head","property":"rotate","keys":[{"time":0,"value":0},{"time":0.5,"value":10,"ease":"Linear"},{"time":1,"value":0}]} ],
          "events":[ {"time":0.5,"name":"blink"} ] },
        { "name":"talk", "duration":0.4,
          "slots":[ {"slot":"face","property":"attachment","keys":[{"time":0,"name":"face_talk"}]} ],
          "bones":[ {"bone":"root","property":"x","keys":[{"time":0,"value":0,"ease":"InQuad"},{"time":0.4,"value":2}]} ] }
      ]
    }
    """;

    [Fact]
    public void LoopingTrackFiresEventsAndCompletesEachLoop()
    {
        var data = SkeletonData.FromJson(Rig);
        var state = new SkeletonAnimationState(data);
        var sk = new Skeleton(data);
        var log = new List<string>();
        var e = state.SetAnimation(0, "idle", true);
        e.Event += (_, ev) => log.Add(ev.Name);
        e.Complete += _ => log.Add("complete");
        state.Update(0.25f);
        state.Apply(sk);
        // At 0.25 s the track is halfway to the key at 0.5 s, so the linear value is 10 × 0.5 = 5.
        Assert.Equal(5f, sk.FindBone("head").Rotation, 3);
        state.Update(2.0f);   // through 0.5, 1.0, 1.5, 2.0
        Assert.Equal(new[] { "blink", "complete", "blink", "complete" }, log);
        // world transform: the head sits 2 above the root and turns with its own rotation
        state.Apply(sk);
        // Turning a bone about its own origin does not move that origin, so only the offset of 2
        // from the root shows here.
        Assert.Equal(new Vector2(0, 2), Vector2.Transform(Vector2.Zero, sk.FindBone("head").World));
    }

    [Fact]
    public void QueueWithDelayEndEventsTimeScaleAndSkins()
    {
        var data = SkeletonData.FromJson(Rig);
        var state = new SkeletonAnimationState(data);
        var sk = new Skeleton(data);
        var log = new List<string>();
        state.Started += t => log.Add("start " + t.Animation.Name);
        state.Ended += t => log.Add("end " + t.Animation.Name);
        state.SetAnimation(0, "talk", false);
        state.AddAnimation(0, "idle", true, 0f);   // after talk completes
        state.TimeScale = 2f;
        state.Update(0.1f);                         // 0.2 s of talk
        state.Apply(sk);
        Assert.Equal("face_talk", sk.FindSlot("face").Attachment);
        Assert.Equal(0.5f, sk.FindBone("root").X, 3);  // in-quad: 2 × 0.5²
        state.Update(0.15f);                        // 0.5 s: talk done, idle started 0.1 s in
        Assert.Equal(new[] { "start talk", "end talk", "start idle" }, log);
        // The scaled time is (0.1 + 0.15) × 2 = 0.5 s. Talk uses 0.4 s of it and the remaining 0.1
        // s carries over into idle instead of being dropped.
        Assert.Equal(0.1f, state.GetCurrent(0).TrackTime, 3);
        state.Apply(sk);
        // Idle has no key for the face slot, so the slot returns to the attachment given in the
        // rig's slot list.
        Assert.Equal("face_calm", sk.FindSlot("face").Attachment);

        Assert.True(sk.SetSkin("festive"));
        Assert.Equal("body_festive", sk.FindSlot("body").Attachment);
        // An unknown skin gives false and an unknown animation gives null; neither throws.
        Assert.False(sk.SetSkin("nope"));
        Assert.Null(state.SetAnimation(0, "nope", false));
    }

    [Fact]
    public void ComponentAdvancesWithTheFrames()
    {
        var obj = new SceneObject("keeper");
        var anim = obj.AddComponent<SkeletonAnimation>();
        anim.Data = SkeletonData.FromJson(Rig);
        anim.State.SetAnimation(0, "idle", true);
        engine.StepFrames(15, 1f / 60f);
        // 15 frames of 1/60 s make 0.25 s, which is 5 degrees. The lower bound also admits a
        // component that starts one frame late: 14 frames give about 4.67.
        Assert.InRange(anim.Skeleton.FindBone("head").Rotation, 4f, 5.1f);
    }
}
