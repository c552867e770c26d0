/*
 * Checks that recording input costs no allocations while the buffer has room, and that growing the
 * buffer loses no frames. Two tests drive ReplayRecorder directly, and the third attaches it to a
 * running world. The allocation tests warm up and call Settle before they take the first byte
 * count, so the cost of first calls stays out of it.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Engine.Replay;
using Fletch.Engine.Testing;

namespace Fletch.Engine.Tests.Replay;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(AllocationCollection.Name)]
public class ReplayRecorderTests
{
    [Fact]
    public void Recording_frames_allocates_nothing_until_the_buffer_must_grow()
    {
        var recorder = new ReplayRecorder();
        recorder.Begin();
        var frame = new InputFrame();
        recorder.Record(1f / 30f, frame);
        Allocations.Settle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5000; i++)
        {
            // The pointer moves and the step changes every frame: the costliest common frame.
            frame.Pointer = new Vector2(i, i * 0.5f);
            frame.SetButton(0, (i & 8) != 0);
            // The step grows by 1e-7, well above the spacing of floats near 0.033, so successive
            // steps really differ.
            recorder.Record(1f / 30f + i * 1e-7f, frame);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(ReplayRecorder.ChunkBytes, recorder.Capacity);
    }

    [Fact]
    public void A_recording_that_outlasts_the_buffer_grows_it_by_chunks_and_keeps_every_frame()
    {
        var recorder = new ReplayRecorder();
        recorder.Begin();
        var frame = new InputFrame();
        int frames = 0;
        // The loop ends with the frame that made the buffer grow, so that frame, number frames -
        // 1, is the last one recorded.
        while (recorder.Capacity == ReplayRecorder.ChunkBytes)
        {
            frame.Pointer = new Vector2(frames, -frames);
            recorder.Record(frames * 1e-6f, frame);
            frames++;
        }
        Assert.Equal(2 * ReplayRecorder.ChunkBytes, recorder.Capacity);
        var file = new ReplayFile(new ReplayEntries(), recorder.Frames.ToArray(), recorder.FrameCount, new ReplayEntries());
        // The header is empty, so null is passed to parse without asking for a game version.
        var source = new ReplayInputSource(ReplayFile.Parse(file.ToBytes(), null));
        var polled = new InputFrame();
        for (int i = 0; i < frames; i++) source.Poll(polled, 0);
        Assert.Equal(new Vector2(frames - 1, -(frames - 1)), polled.Pointer);
        Assert.True(source.Finished);
    }

    [Fact]
    public void The_frame_loop_hands_the_recorder_each_frame_after_the_input_snapshot_without_allocating()
    {
        using var runner = new SceneRunner();
        var recorder = new ReplayRecorder();
        runner.World.Recorder = recorder;
        recorder.Begin();
        runner.Input.Press(new Vector2(100f, 100f));
        runner.Step(10);
        Allocations.Settle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            runner.Input.MoveTo(new Vector2(100f + i, 100f));
            runner.Step();
        }
        // The difference is taken before the assertions, which may allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Ten warm-up frames and 300 measured ones make 310, one record per frame.
        Assert.Equal(310, recorder.FrameCount);
        Assert.Equal(0, allocated);
    }
}
