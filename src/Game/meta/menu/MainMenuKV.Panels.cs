/*
 * Only logs an error for these three menu buttons; control returns to OnButtonPress, which still
 * stops the Psys2 particles.
 */
namespace Game.Meta.Menu;

public sealed partial class MainMenuKV
{
    private void OpenProfiles() => Framework.GenLog.LogError("the profiles dialog is not built yet");
    private void OpenOptions() => Framework.GenLog.LogError("the options dialog is not built yet");
    private void OpenAchievements() => Framework.GenLog.LogError("the achievements dialog is not built yet");
}
