/*
 * Feeds small JSON texts to SoundDatabase.Parse and checks the items, categories and music that
 * come out together with what was logged. The Parse helper stands in for the disk with a clip
 * lookup in memory, so no content files are read. One test covers a full definition and its
 * defaults, and the other shows that bad input is reported through the log and not by an
 * exception.
 */
using Hollowlight.Engine.Audio;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Audio;

public sealed class SoundDatabaseTests
{
    private static readonly AudioClip s_clip = CueWorld.Clip("ok", 0.1f);

    private static (SoundDatabase.Loaded Loaded, ListLoggerFactory Logs) Parse(string json)
    {
        var logs = new ListLoggerFactory();
        // The path "missing" acts as a clip that cannot be loaded. Any other path gives the one
        // shared clip, so tests can count clips but not tell them apart.
        var loaded = SoundDatabase.Parse(json, rel => rel == "missing" ? null : s_clip, AudioMixer.CreateDefault(), logs.CreateLogger("Sounds"));
        return (loaded, logs);
    }

    [Fact]
    public void A_definition_becomes_a_sound_item_with_its_rules_group_tag_and_category()
    {
        var (loaded, logs) = Parse("""
            { "assetName": "Test", "tags": ["ui"], "music": ["m0", "m1"],
              "categories": [ { "name": "UI", "volume": 0.5, "mute": true, "sounds": [
                { "name": "click", "clips": ["a", "b"], "mixer": "UI", "volume": 0.7, "pitch": [1.1, 0.9], "randomVolume": [0.6, 0.8], "tag": "UI" },
                { "name": "enter", "clips": ["a"] } ] } ] }
            """);

        Assert.Empty(logs.Errors);
        var cat = Assert.Single(loaded.Data.items);
        Assert.Equal(("UI", 0.5f, true), (cat.name, cat.categoryVolume, cat.isMute));
        var click = cat.soundItems[0];
        Assert.Equal(2, click.clips.Length);
        Assert.Equal("UI", click.mixer!.Name);
        Assert.Equal(0.7f, click.volume);
        Assert.True(click.isRandomPitch && click.isRandomVolume);
        // The text gives the pitch as [1.1, 0.9], and the loader must put the smaller value in
        // min.
        Assert.Equal((0.9f, 1.1f), (click.pitchRange.min, click.pitchRange.max));
        // "UI" on the item matches "ui" in the tag list without regard to case, and the first tag
        // has ID 0.
        Assert.Equal(0, click.tagID);
        var enter = cat.soundItems[1];
        Assert.False(enter.isRandomPitch || enter.isRandomVolume);
        // "enter" gives only a name and a clip, so it gets volume 1, no tag (-1), no mixer group
        // and no random rules.
        Assert.Equal((1f, -1), (enter.volume, enter.tagID));
        Assert.Null(enter.mixer);
        Assert.Equal(2, loaded.Music.Count);
    }

    /// <summary>
    /// The second case keeps a usable clip beside the missing one, while the third is left with
    /// none and brings a further error. The last counts music tracks from 0.
    /// </summary>
    [Theory]
    [InlineData("not json", "not valid JSON")]
    [InlineData("""{ "categories": [ { "name": "A", "sounds": [ { "name": "x", "clips": ["missing", "a"] } ] } ] }""", "clip 'missing' is missing")]
    [InlineData("""{ "categories": [ { "name": "A", "sounds": [ { "name": "x", "clips": ["missing"] } ] } ] }""", "no playable clip")]
    [InlineData("""{ "categories": [ { "name": "A", "sounds": [ { "name": "x", "clips": ["a"], "pitch": [1] } ] } ] }""", "pitch must be")]
    [InlineData("""{ "categories": [ { "name": "A", "sounds": [ { "name": "x", "clips": ["a"], "mixer": "Nope" } ] } ] }""", "'Nope' does not exist")]
    [InlineData("""{ "categories": [ { "name": "A", "sounds": [ { "name": "x", "clips": ["a"], "volume": -2 } ] } ] }""", "not a usable level")]
    [InlineData("""{ "categories": [ { "name": "A", "sounds": [ { "clips": ["a"] } ] } ] }""", "has no name")]
    [InlineData("""{ "music": ["missing"] }""", "Music track 0")]
    public void Bad_entries_are_logged_and_left_out_or_defaulted_without_throwing(string json, string expected)
    {
        var (loaded, logs) = Parse(json);

        Assert.Contains(logs.Errors, e => e.Message.Contains(expected));
        Assert.NotNull(loaded.Data);
        // Whatever is left must be fit to play: no null clips and no negative volume. The list may
        // also be empty, as a bad entry can be dropped whole.
        foreach (var item in loaded.Data.items.SelectMany(c => c.soundItems))
        {
            Assert.All(item.clips, c => Assert.NotNull(c));
            Assert.True(item.volume >= 0f);
        }
    }
}
