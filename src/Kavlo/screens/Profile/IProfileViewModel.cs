/*
 * Contract between the profile screens and their data: loading returns nothing, and results arrive
 * through the two subscribed sources.
 */
using Kavlo.Presentation.Model;
using Vesk.Flow;

namespace Kavlo.Presentation.Profile
{
    public interface IProfileViewModel
    {
        IDataSource<UserProfile> GetUserProfileState();
        IDataSource<List<Achievement>> GetAchievementsState();
        void LoadData();
        void LoadData(string userId);
        void TrackProfileOpen();
        void TrackProfileDialogOpen();
    }
}
