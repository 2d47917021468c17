using Engine;

namespace Ostrel;

/// <summary>Told, at a later pool update, that a preloaded asset is in the pool.</summary>
public delegate void VPreLoadCallBack(string shortPath, object[] args);

/// <summary>Given a borrowed asset (null when it could not be loaded) at a later pool update.</summary>
public delegate void VGetAssetCallBack(string shortPath, object? asset, object[] args);

/// <summary>Given a lent clone (null when the template could not be loaded) at a later pool update.</summary>
public delegate void VGetInstanceCallBack(string shortPath, GameObject? instance, object[] args);
