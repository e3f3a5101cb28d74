/*
 * Checks where a log sends its lines: notes move to the info sink once one is set, while warnings
 * stay with the main sink.
 */
namespace Furrow.Engine.Tests.Core;

public class LogTests
{
    [Fact]
    public void Notes_go_to_the_info_sink_when_there_is_one_and_warnings_always_to_the_sink()
    {
        var log = new Log();
        var console = new List<string>();
        var file = new List<string>();
        log.Sink = console.Add;

        log.Write("before");
        log.InfoSink = file.Add;
        log.Write("TimeKhtm");
        log.Warn("a broken file");

        Assert.Equal(["before", "a broken file"], console);
        Assert.Equal(["TimeKhtm"], file);
        // Recent keeps both kinds in the order written, whichever sink received them.
        Assert.Equal(["before", "TimeKhtm", "a broken file"], log.Recent);
    }
}
