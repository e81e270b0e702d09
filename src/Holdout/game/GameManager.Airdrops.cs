using Holdout.Platform;

namespace Holdout.Game;

/// <summary>Air drops: the crate's prize panel, its claim, the reward-spin ad and the skill crate.</summary>
public partial class GameManager
{
    public Widget? airdrop, airdropfinish, airdropRougeLike;
    public Text? airdroptext;

    /// <summary>Opens the in-run reward spin an air-drop ad paid for.</summary>
    public void OpenRewardSpin(bool finish) { }

    /// <summary>Opens the air-drop skill pick (again, for the second pick).</summary>
    public void OpenSkillDropAirdrop(bool openAds) { }
}
