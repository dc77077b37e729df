/*
 * The contract between the profile editor's screen and its state: the screen subscribes to the
 * sources, sends edits through the setters and starts the tasks, whose progress comes back through
 * those same sources.
 */
using Kavlo.Presentation.Model;
using Vesk.Flow;

namespace Kavlo.Presentation.EditProfile
{
    public interface IEditProfileViewModel
    {
        IDataSource<string> GetActiveAvatarState();
        IDataSource<string> GetActiveNameState();
        IDataSource<bool> GetProfileChangedState();
        IDataSource<List<string>> GetAvailableAvatarsState();
        IDataSource<ProcessingState> GetSaveProgressState();
        IDataSource<ProcessingState> GetLoadSocialProgressState();
        IDataSource<BooleanState> OnRequestCloseScene();
        void LoadData();
        void SaveData();
        void UseSocialAccount();
        void SetActiveAvatar(string avatar);
        void SetActiveName(string name);
    }
}
