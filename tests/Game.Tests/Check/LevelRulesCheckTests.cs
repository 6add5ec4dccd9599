/*
 * Writes one small skeleton and one level with many faults, runs the full check once and compares
 * the result with a list of messages. A single level is used for all rules, so the test also shows
 * that one fault does not keep the others from being found. The line numbers in the messages count
 * from the first line of the BrokenLevel text, so a line added or removed there shifts the numbers
 * of all objects after it.
 */
using Xunit;

namespace Halvane.Caddow.Tests.Check;

/// <summary>The level rules over a level that breaks one rule after another.</summary>
public sealed class LevelRulesCheckTests : IDisposable
{
    /// <summary>
    /// Gets only the files written by the test, with no fixture copied in.
    /// </summary>
    private readonly CheckFolder content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void A_broken_level_is_reported_rule_by_rule_with_file_and_line()
    {
        // Needed so that the skeleton loads and the Wave action fails on its animation name alone.
        Write("Characters/Blob/blob.skel.yaml", Blob);
        Write("LevelNormal/Level1.yaml", BrokenLevel);

        // Runs with GameChecks.All, so a new check that finds something in this level changes the
        // count at the end.
        var lines = content.Check();
        string all = string.Join(Environment.NewLine, lines);

        const string f = "content/LevelNormal/Level1.yaml";
        // Some faults give several lines. StageC has neither intro nor options, so its clip Lost
        // is both never started and never ended. Win is wired through Beep and Wave to its
        // OnEndClip, yet counts as never ending, because Beep has no audioClip and never finishes.
        // StageB repeats id 0, while StageC's 5 lies outside 0 to 2.
        string[] expected =
        [
            $"{f}:1: Level1: countStageShowInLevel is 2 but the level has 3 stages",
            $"{f}:46: Level1/StageB: stage id 0 is also the id of 'Level1/StageA'",
            $"{f}:61: Level1/StageC: stage id 5 is out of range: with 3 stages the ids are 0 to 2",
            $"{f}:11: Level1/StageA: option 0 has no picture (spriteItem)",
            $"{f}:46: Level1/StageB: option 0 plays 'Level1/StageB/Intro' of type StageIntro (expected Pass or Fail)",
            $"{f}:61: Level1/StageC: stage has no stageIntroClip: its options would never be offered",
            $"{f}:61: Level1/StageC: stage has no options (lstChooseItem is empty)",
            $"{f}:25: Level1/StageA/Win: clip never ends: no chain from its eventStartCall reaches its OnEndClip (wire the last action's CallBackEvent to it)",
            $"{f}:66: Level1/StageC/Lost: clip is never started: no option, stage, story stage or listener plays it",
            $"{f}:66: Level1/StageC/Lost: clip never ends: no chain from its eventStartCall reaches its OnEndClip (wire the last action's CallBackEvent to it)",
            $"{f}:32: Level1/StageA/Win/Beep: SoundIfExist action has no audioClip: it never finishes",
            $"{f}:38: Level1/StageA/Win/Wave: Anim action: skeleton 'blob' has no animation 'wave'",
        ];
        // The order of these messages is not tested, just that each one is there; a failure prints
        // the full output to compare with.
        foreach (string e in expected)
        {
            Assert.True(lines.Contains(e), $"missing: {e}{Environment.NewLine}got:{Environment.NewLine}{all}");
        }
        // The loader's warning for the missing picture comes first; the option then also has no picture.
        Assert.Equal($"{f}:53: Level1/StageB: StageController.lstChooseItem[0].spriteItem: Sprite 'Art/Nope' could not be loaded", lines[0]);
        Assert.Contains($"{f}:46: Level1/StageB: option 0 has no picture (spriteItem)", lines);
        // The 12 messages above plus the two about Art/Nope make 14. The count fails on any
        // surplus line, which the lookups alone would let through.
        Assert.Equal(expected.Length + 2, lines.Count);
    }

    private void Write(string relative, string text) => content.Write(relative, text);

    /// <summary>
    /// Has the animation idle only, so the name "wave" in the level cannot be found.
    /// </summary>
    private const string Blob = """
        name: blob
        bones:
          - { name: root }
        slots: []
        skins:
          default: {}
        animations:
          idle:
            duration: 1
        """;

    // Line numbers matter: the expected messages point at the objects' `name:` lines.
    private const string BrokenLevel = """
        name: Level1
        components:
          LevelController:
            countStageShowInLevel: 2
            eventStartCallStage:
              - call: "StageA#StageController.OnStartStage"
        children:
          - name: Blob
            components:
              SkeletonAnimator: { skeletonPath: Characters/Blob/blob }
          - name: StageA
            components:
              StageController:
                id: 0
                stageIntroClip: { ref: "StageA/Intro#ClipController" }
                lstChooseItem:
                  - clipControl: { ref: "StageA/Win#ClipController" }
            children:
              - name: Intro
                components:
                  ClipController:
                    clipType: StageIntro
                    eventStartCall:
                      - call: "StageA/Intro#ClipController.OnEndClip"
              - name: Win
                components:
                  ClipController:
                    clipType: Pass
                    eventStartCall:
                      - call: "StageA/Win/Beep#ActionController.OnAction"
                children:
                  - name: Beep
                    components:
                      ActionController:
                        actionType: SoundIfExist
                        CallBackEvent:
                          - call: "StageA/Win/Wave#ActionController.OnAction"
                  - name: Wave
                    components:
                      ActionController:
                        actionType: Anim
                        animationGO: { ref: "Blob#SkeletonAnimator" }
                        nameAnim: wave
                        CallBackEvent:
                          - call: "StageA/Win#ClipController.OnEndClip"
          - name: StageB
            components:
              StageController:
                id: 0
                stageIntroClip: { ref: "StageB/Intro#ClipController" }
                lstChooseItem:
                  - clipControl: { ref: "StageB/Intro#ClipController" }
                    spriteItem: { sprite: Art/Nope }
            children:
              - name: Intro
                components:
                  ClipController:
                    clipType: StageIntro
                    eventStartCall:
                      - call: "StageB/Intro#ClipController.OnEndClip"
          - name: StageC
            components:
              StageController:
                id: 5
            children:
              - name: Lost
                components:
                  ClipController:
                    clipType: Fail
        """;
}
