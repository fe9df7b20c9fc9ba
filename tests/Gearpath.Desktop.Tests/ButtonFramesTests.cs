namespace Gearpath.Desktop.Tests;

public sealed class ButtonFramesTests
{
    /// <summary>
    /// Frames as "EVENTS:W": the button's events in the frame (p press, r release) and the window's own state
    /// at its last poll (0 up, 1 down); then the state the game sees in each frame.
    /// </summary>
    [Theory]
    [InlineData("pr:0 :0 :0", "100")]
    [InlineData("p:1 :1 r:0 :0", "1100")]
    [InlineData("p:0 r:1 :0 :0", "1000")]
    [InlineData("p:1 rp:1 :1 r:0", "1010")]
    [InlineData("prpr:0 :0 :0 :0 :0", "10100")]
    [InlineData(":1 :1 :0 :0 :1 :0", "110010")]
    [InlineData("r:0 :0", "00")]
    [InlineData("pp:1 :1 rr:0", "110")]
    [InlineData("prprprprprpr:0 :0 :0 :0 :0 :0 :0 :0 :0 :0", "1010101000")]
    public void Every_press_and_release_gets_a_frame_of_its_own(string frames, string expected)
    {
        var button = new ButtonFrames();
        var seen = "";

        foreach (var frame in frames.Split(' '))
        {
            var (events, window) = (frame[..^2], frame[^1] == '1');
            foreach (var e in events)
            {
                button.Add(e == 'p');
            }
            seen += button.Next(window) ? '1' : '0';
        }

        Assert.Equal(expected, seen);
    }
}
