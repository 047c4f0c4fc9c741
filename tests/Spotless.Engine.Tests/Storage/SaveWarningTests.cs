/*
 * Feeds a SaveWarning hand-picked times and problem texts and checks which notice it shows after
 * each Update. Time is passed in as seconds, so nothing here waits. A notice raised at 1 s is
 * still up at 8.9 s and gone at 9.1 s, even though the problem lasts.
 */
namespace Spotless.Engine.Tests.Storage;

public class SaveWarningTests
{
    private const string ReadOnly = "/saves is read-only", Full = "/saves is full";

    /// <summary>(time, the stores' problem then, the notice expected after that frame).</summary>
    public static TheoryData<string, (double, string?, string?)[]> Timelines() => new()
    {
        { "told once, for a while, while the problem lasts", [(0, null, null), (1, ReadOnly, "Progress can't be saved: /saves is read-only"), (8.9, ReadOnly, "Progress can't be saved: /saves is read-only"), (9.1, ReadOnly, null), (60, ReadOnly, null)] },
        { "a cleared problem that comes back is told again", [(1, ReadOnly, "Progress can't be saved: /saves is read-only"), (20, null, null), (21, ReadOnly, "Progress can't be saved: /saves is read-only")] },
        { "a different problem is told again", [(1, ReadOnly, "Progress can't be saved: /saves is read-only"), (12, Full, "Progress can't be saved: /saves is full"), (21, Full, null)] },
    };

    [Theory]
    [MemberData(nameof(Timelines))]
    public void The_notice_follows_the_problem(string name, (double, string?, string?)[] frames)
    {
        var w = new SaveWarning();
        // One instance sees the frames in order, because the answer depends on earlier ones:
        // read-only is told again at 21 s only since the problem was null at 20 s.
        foreach (var (time, problem, expected) in frames)
        {
            w.Update(problem, time);
            Assert.True(expected == w.Showing, $"{name}: at {time} s showed '{w.Showing}', expected '{expected}'");
        }
    }

    [Fact]
    public void A_quit_with_unsaved_progress_brings_the_notice_back_and_keeps_it()
    {
        var w = new SaveWarning();
        w.Update(ReadOnly, 0);
        w.Update(ReadOnly, 30); // long told and gone
        Assert.Null(w.Showing);

        // The notice had run out by 30 s; it must return and still stand 269 s after the quit
        // began.
        w.BeginQuit(ReadOnly, 31);
        Assert.True(w.Quitting);
        w.Update(ReadOnly, 300);
        Assert.Equal("Progress can't be saved: /saves is read-only", w.Showing);
    }
}
