using System.Runtime.InteropServices;
using Engine;
using Engine.Web;

namespace Tessel;

public static partial class PavexSDKUtil
{
    /// <summary>The mail body when the caller gives none.</summary>
    public const string DefaultMailBody = "Please write down your idea\nThanks! ";

    /// <summary>The store path before the application identifier.</summary>
    public const string StoreDetailsPath = "/store/apps/details?id=";

    /// <summary>Opens this app's page on the app store; nothing (logged) when no store address is set.</summary>
    public static void OpenAppStoreURL()
    {
        if (string.IsNullOrEmpty(MSdkSettings.StoreAddress))
        {
            Log.Warning("store page not opened: no store address is set");
            return;
        }
        UrlOpener.Open(MSdkSettings.StoreAddress + StoreDetailsPath + MyEscapeURL(MSdkSettings.ApplicationId));
    }

    /// <summary>Opens a mail draft to the support address with the default body; false when none was opened.</summary>
    public static bool SendEmailToUS() => SendEmailToUS(DefaultMailBody);

    /// <summary>
    /// Opens a mail draft to the support address: subject product name and phone info, body
    /// <paramref name="content"/>. False (logged) when no address is set, the address is not a plain
    /// one, or the system opener failed.
    /// </summary>
    public static bool SendEmailToUS(string content)
    {
        var address = MSdkSettings.SupportMail;
        if (string.IsNullOrEmpty(address))
        {
            Log.Warning("mail draft not opened: no support address is set");
            return false;
        }
        // The address comes from a settings file: anything past a plain address could add recipients or headers to the draft.
        if (!MSdkSettings.IsPlainMailAddress(address))
        {
            Log.Error("mail draft not opened: the support address is not a plain mail address");
            return false;
        }
        var subject = MyEscapeURL(Platform.ProductName + "(" + MyPhoneInfo() + ")");
        return UrlOpener.Open("mailto:" + address + "?subject=" + subject + "&body=" + MyEscapeURL(content));
    }

    /// <summary>Application version, device model and operating system, joined by " ,".</summary>
    public static string MyPhoneInfo() => Platform.Version + " ," + Platform.DeviceModel + " ," + RuntimeInformation.OSDescription;

    /// <summary>Form escaping with every blank as "%20" rather than "+".</summary>
    public static string MyEscapeURL(string? url) => WebEscape.Form(url).Replace("+", "%20");
}
