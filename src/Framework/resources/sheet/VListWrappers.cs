namespace Ostrel;

// One-field list holders: a list-of-lists column is stored as a list of these wrappers.

/// <summary>A list of bytes, one element of a list-of-lists column.</summary>
public sealed class BaseByteList { public List<byte> list = new(); }

/// <summary>A list of ints, one element of a list-of-lists column (pairs such as [value, weight]).</summary>
public sealed class BaseIntList { public List<int> list = new(); }

/// <summary>A list of floats, one element of a list-of-lists column.</summary>
public sealed class BaseFloatList { public List<float> list = new(); }

/// <summary>A list of bools, one element of a list-of-lists column.</summary>
public sealed class BaseBoolList { public List<bool> list = new(); }

/// <summary>A list of texts, one element of a list-of-lists column.</summary>
public sealed class BaseStringList { public List<string> list = new(); }

/// <summary>A list of byte lists.</summary>
public sealed class BaseByteListList { public List<BaseByteList> list = new(); }

/// <summary>A list of int lists.</summary>
public sealed class BaseIntListList { public List<BaseIntList> list = new(); }

/// <summary>A list of float lists.</summary>
public sealed class BaseFloatListList { public List<BaseFloatList> list = new(); }

/// <summary>A list of bool lists.</summary>
public sealed class BaseBoolListList { public List<BaseBoolList> list = new(); }

/// <summary>A list of text lists.</summary>
public sealed class BaseStringListList { public List<BaseStringList> list = new(); }
