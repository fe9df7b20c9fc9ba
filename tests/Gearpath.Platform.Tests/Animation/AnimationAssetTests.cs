/*
 * These tests check how JSON text becomes animation clips and animator graphs, and how malformed
 * text is refused. The valid samples are shared constants: the clip sample is parsed directly in
 * one test, and both samples are written to disk and loaded through the asset database in another.
 * The refusal tests feed small broken documents to the two parsers and check that the message
 * names the file and what is wrong. Files go into a temporary folder that belongs to one test
 * instance and is deleted when that instance is disposed.
 */
using System.Numerics;
using Gearpath.Platform.Animation;
using Gearpath.Platform.Core;
using Gearpath.Platform.SceneData;

namespace Gearpath.Platform.Tests.Animation;

public sealed class AnimationAssetTests : IDisposable
{
    /// <summary>
    /// The second track leaves out its path and the text contains a comment line, so parsing this
    /// sample also proves that both are accepted.
    /// </summary>
    private const string Wave = """
        {
          // A wave of the arm, with a call half way.
          "length": 2,
          "wrapMode": "pingPong",
          "tracks": [
            {"path": "Arm", "property": "localEulerAngles", "keys": [{"time": 0, "value": [0, 0, 0]}, {"time": 2, "value": [0, 0, 90]}]},
            {"property": "localRotation", "keys": [{"time": 0, "value": [0, 0, 0, 1]}]},
            {"path": "Arm/Hand", "property": "active", "keys": [{"time": 0, "value": false}, {"time": 1, "value": true}]}
          ],
          "events": [{"time": 1, "function": "Hit", "int": 7}]
        }
        """;

    /// <summary>
    /// The default state is deliberately not the first in the list, so a loader that simply took
    /// the first state would give Wave and fail. The clip is named by asset path, without the
    /// assets folder or the file extension.
    /// </summary>
    private const string Hero = """
        {
          "parameters": [{"name": "Win", "type": "trigger"}, {"name": "Forward", "type": "float", "default": 0.5}, {"name": "Happy", "type": "bool", "default": true}],
          "defaultState": "Idle",
          "states": [{"name": "Wave", "clip": "animations/Wave", "speed": 2}, {"name": "Idle"}],
          "transitions": [
            {"from": "AnyState", "to": "Wave", "conditions": [{"parameter": "Win", "mode": "trigger"}, {"parameter": "Happy", "mode": "equals", "value": true}]},
            {"from": "Wave", "to": "Idle", "exitTime": 1}
          ]
        }
        """;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so cases never share this
    /// folder and cannot see each other's files.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("gearpath-animation-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void AClipFileReadsIntoTracksAndEvents()
    {
        var clip = AnimationClipAsset.Parse(Wave, "Wave", "Wave.json");

        Assert.Equal("Wave", clip.Name);
        Assert.Equal(2f, clip.Length);
        Assert.Equal(WrapMode.PingPong, clip.WrapMode);
        // A track without a path gets the empty string rather than null, and the tracks keep the
        // order of the file.
        Assert.Equal(["Arm", "", "Arm/Hand"], clip.Tracks.Select(t => t.Path));
        // The keys run from 0 to 90 degrees over 2 seconds, so at 1 second the value is 90 * 1/2 =
        // 45. The cast also fails the test if the parser picks another track type.
        Assert.Equal(new Vector3(0f, 0f, 45f), ((VectorTrack)clip.Tracks[0]).Evaluate(1f));
        // The last key before 1.5 is the one at 1, and its value holds because a boolean has
        // nothing to blend.
        Assert.True(((ActiveTrack)clip.Tracks[2]).Evaluate(1.5f));
        var hit = Assert.Single(clip.Events);
        Assert.Equal((1f, "Hit", 7), (hit.Time, hit.FunctionName, hit.IntParameter));
    }

    /// <summary>
    /// Each row holds one broken document, the path of the field to blame, with list indexes
    /// counted from 0, and a fragment of the explanation. The limits include values that are valid
    /// JSON but do not fit the target: 1.5 for an int, and 1e39, which exceeds the largest float of
    /// about 3.4e38. An event at 2 in a clip of length 1 is blamed on the length, not on the event.
    /// </summary>
    [Theory]
    [InlineData("""{"tracks": [{"property": "localSize", "keys": []}]}""", "tracks[0].property", "localPosition")]
    [InlineData("""{"tracks": [{"property": "localScale", "keys": [{"time": 0, "value": [1, 1]}]}]}""", "tracks[0].keys[0].value", "3 numbers")]
    [InlineData("""{"tracks": [{"property": "localScale", "keys": [{"time": 1, "value": [1, 1, 1]}, {"time": 0, "value": [1, 1, 1]}]}]}""", "tracks[0].keys", "time order")]
    [InlineData("""{"tracks": [{"property": "active", "keys": [{"time": -1, "value": true}]}]}""", "tracks[0].keys[0].time", "0 or more")]
    [InlineData("""{"tracks": [{"property": "active"}]}""", "tracks[0].keys", "missing")]
    [InlineData("""{"events": [{"time": 0.5, "function": "Hit", "int": 1.5}]}""", "events[0].int", "whole number")]
    [InlineData("""{"events": [{"time": 0.5, "function": "Hit", "float": 1e39}]}""", "events[0].float", "1e39 is outside the range of a float")]
    [InlineData("""{"length": 1, "events": [{"time": 2, "function": "Hit"}]}""", "length", "at least")]
    [InlineData("""{"wrapMode": "forever"}""", "wrapMode", "clampForever")]
    [InlineData("""{"loop": true}""", "loop", "unknown field")]
    public void ABadClipFileIsRefusedNamingTheFileAndTheField(string json, string field, string problem)
    {
        var error = Assert.Throws<InvalidDataException>(() => AnimationClipAsset.Parse(json, "Bad", "animations/Bad.json"));

        // Checking the start of the message fixes its layout: file first, then the quoted field
        // path.
        Assert.StartsWith("animations/Bad.json: field '" + field + "'", error.Message, StringComparison.Ordinal);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Here one fragment covers both the field and the problem, since some failures, such as a
    /// document that is an array, have no field to name. A trigger takes neither a default nor a
    /// condition value, and AnyState is refused as a state name because transitions use that word
    /// for their source.
    /// </summary>
    [Theory]
    [InlineData("""{"states": [{"name": "AnyState"}]}""", "field 'states[0].name'")]
    [InlineData("""{"states": [{"name": "Idle", "clip": "animations/Nowhere"}]}""", "field 'states[0].clip': no clip")]
    [InlineData("""{"states": [{"name": "Idle", "speed": -1}]}""", "field 'states[0].speed'")]
    [InlineData("""{"parameters": [{"name": "Go", "type": "trigger", "default": 1}], "states": [{"name": "Idle"}]}""", "field 'parameters[0].default'")]
    [InlineData("""{"states": [{"name": "Idle"}], "transitions": [{"from": "Idle", "to": "Walk", "exitTime": 1}]}""", "'Walk' is not one of the graph's states")]
    [InlineData("""{"states": [{"name": "Idle"}], "transitions": [{"from": "Idle", "to": "Idle", "conditions": [{"parameter": "Go", "mode": "trigger", "value": 1}]}]}""", "field 'transitions[0].conditions[0].value'")]
    [InlineData("""{"parameters": []}""", "field 'states': missing")]
    [InlineData("""[1, 2]""", "one JSON object")]
    public void ABadGraphFileIsRefusedNamingTheFileAndWhatIsWrong(string json, string problem)
    {
        // The last argument looks up clips by path and fails for every path. Since the test
        // expects InvalidDataException, the parser has to turn the lookup's FileNotFoundException
        // into its own error and keep the text, which the 'no clip' row looks for.
        var error = Assert.Throws<InvalidDataException>(() =>
            AnimatorGraphAsset.Parse(json, "Bad", "animators/Bad.json", path => throw new FileNotFoundException($"no clip '{path}'")));

        Assert.StartsWith("animators/Bad.json: ", error.Message, StringComparison.Ordinal);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheAssetDatabaseLoadsGraphsWithTheirClipsOnce()
    {
        Write("assets/animations/Wave.json", Wave);
        Write("assets/animators/Hero.json", Hero);
        var engine = new Engine();
        var assets = engine.RequireSystem<AssetDatabase>();
        // The database must be pointed at the folder before anything is loaded from it; assets are
        // then found under its assets subfolder.
        assets.Configure(_root, new ComponentRegistry());

        var graph = assets.Load<AnimatorGraph>("animators/Hero");

        Assert.Equal("Hero", graph.Name);
        Assert.Equal("Idle", graph.DefaultState.Name);
        // Loading the clip by name returns the very instance the graph already holds, so a clip is
        // read once and shared.
        Assert.Same(assets.Load<AnimationClip>("animations/Wave"), graph.States[0].Clip);
        Assert.Equal(2f, graph.States[0].Speed);
        // All parameter types keep their default as a float: the trigger has 0, Forward 0.5, and
        // the bool true becomes 1.
        Assert.Equal([0f, 0.5f, 1f], graph.Parameters.Select(p => p.DefaultValue));
        // AnyState in the file is represented as a null source.
        Assert.Null(graph.Transitions[0].From);
        Assert.Equal(AnimatorConditionMode.Equals, graph.Transitions[0].Conditions[1].Mode);
        // A bool condition is compared as a number too, so the value true becomes the threshold 1.
        Assert.Equal(1f, graph.Transitions[0].Conditions[1].Threshold);
    }

    private void Write(string relativePath, string text)
    {
        var path = Path.Combine(_root, relativePath);
        // WriteAllText does not create missing folders, so the parent has to exist first.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
