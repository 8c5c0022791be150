using System.Globalization;
using Vitrine.Platform.Config;

namespace Vitrine.App;

/// <summary>
/// The culture numbers are read and written in: the setting "Culture", French (fr-FR) by default, whatever
/// the machine's own locale (unset on a build machine).
/// </summary>
public static class DeviceLocale
{
    public static CultureInfo Of(AppSettings settings) => CultureInfo.GetCultureInfo(settings.Get("Culture", "fr-FR"));
}
