/*
 * Starts single scenes and a whole battle in a test game and lets DrawCheck.Watch collect layout
 * findings while it runs. A test passes only when that list is empty, and otherwise prints every
 * finding.
 */
using System.Numerics;
using Mirelorn.Platform;
using Mirelorn.Scenes;
using Mirelorn.Tests.Battle;
using Mirelorn.Tests.Support;

namespace Mirelorn.Tests.Platform;

/// <summary>Every screen the game reaches, laid out as the window would: no text outgrows its box or the canvas.</summary>
public sealed class ScreenTextTests : IDisposable
{
    readonly TestGame _game = new();

    [Theory]
    [InlineData("Install")]
    [InlineData("Story")]
    [InlineData("Intro")]
    [InlineData("WordList")]
    [InlineData("AdsTest")]
    [InlineData("MotionTest")]
    [InlineData(WidgetTestScene.Name)]
    public void A_scene_shows_its_texts_inside_their_boxes(string scene)
    {
        var host = _game.Start(scene);
        var found = DrawCheck.Watch(host, 6);
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    [Fact]
    public void The_battle_question_and_results_fit()
    {
        using var f = new BattleFixture();
        f.Start();
        f.WaitForQuestion();
        var found = DrawCheck.Watch(f.Host, 0.5f);
        f.WinByRightAnswers();
        // The first watch covers the question and this one the results; joining the lists lets one
        // failure report both.
        found.AddRange(DrawCheck.Watch(f.Host, 2));
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    public void Dispose() => _game.Dispose();
}
