namespace Tessel;

/// <summary>An ad event from the Android side: method name, ad type and ad platform, all texts.</summary>
public sealed record QZADArgs(string methodName, string adType, string adPlatform);
