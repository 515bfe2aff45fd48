/*
 * Builds the parameter lists of two social events and hands each to the analytics object given at
 * construction. It keeps no other state, and values that are not known are mostly left out of an
 * event instead of holding it back.
 */
using Lumaris.Framework;
using Lumaris.Services.Analytics;

namespace Lumaris.Online;

/// <summary>The social login and app-request transaction events, sent through the analytics front door.</summary>
public class SocialAnalytics : ISocialAnalytics
{
    public const string LOGIN_EVENT = "qz_facebook_login";
    public const string TRANSACTION_EVENT = "qz_facebook_transaction";

    private readonly IAnalytics analytics;

    public SocialAnalytics(IAnalytics analytics)
    {
        analytics.ThrowIfNull(nameof(analytics));
        this.analytics = analytics;
    }

    public void LogFacebookLogin(FacebookLoginAction action, QZLoginUser loggedUser, List<QZSocialUser> friends)
    {
        // Any action other than LogIn is sent as "logout".
        var parameters = new List<AnalyticsParameter> { new("fb_action", action == FacebookLoginAction.LogIn ? "login" : "logout") };
        // Without a user the event still goes out with the action alone, and the friend count is
        // dropped too, even when friends were passed.
        if (loggedUser == null)
        {
            this.LogError("There is no logged user (value is null). Sending only action parameter.");
        }
        else
        {
            parameters.Add(new AnalyticsParameter("fb_name", loggedUser.Name));
            parameters.Add(new AnalyticsParameter("fb_id", loggedUser.UserId));
            parameters.Add(new AnalyticsParameter("fb_profile_pic_link", loggedUser.PictureUrl));
            // Null means the count is not known and sends no parameter, while an empty list sends
            // 0.
            if (friends != null)
            {
                parameters.Add(new AnalyticsParameter("fb_friends_in_app", (double)friends.Count));
            }
        }

        analytics.SendEvent(LOGIN_EVENT, parameters);
    }

    public void LogFacebookTransaction(FacebookTransaction transactionType, string fbFromID, string fbToID, string productName)
    {
        // The type is the enum name in lower case, so Claim becomes "claim" and renaming an enum
        // value changes the data sent.
        var parameters = new List<AnalyticsParameter>
        {
            new("fb_transaction_type", transactionType.ToString().ToLowerInvariant()),
            new("fb_from_id", fbFromID),
            new("product_name", productName),
        };
        // The recipient can be unknown, for example on a claimed gift without a "to" user; the
        // parameter is then left out.
        if (!string.IsNullOrEmpty(fbToID))
        {
            parameters.Add(new AnalyticsParameter("fb_to_id", fbToID));
        }

        analytics.SendEvent(TRANSACTION_EVENT, parameters);
    }
}
