namespace Ostrel;

/// <summary>The framework's shared constants: file and folder names, panel depths, animation triggers, layers.</summary>
public static class VDefine
{
    /// <summary>The framework's name; also the first part of the transit scene's name.</summary>
    public const string plugins_name = "Ostrel";
    public const string config_file = "config.ini";
    /// <summary>First component of every asset short path.</summary>
    public const string project_resources_bundle_folder_name = "bundle_resources";
    /// <summary>The fake asset path under which the transform pool keeps bare engine objects; no real asset has it.</summary>
    public const string GAMEOBJECT_POOL_ASSET = "bundle_resources/我是[特批]的TransfromPool允许的假资源地址~";
    public const string SHADER_SUFFIX = ".shader";

    public const string xlsx_asset_folder = "Assets/VXlsxAssets";
    public const string atlas_prefab_root = "Assets/VAtlases";
    public const string two_d_texture_root = "Assets/V2DTextures";
    public const string effect_prefab_root = "Assets/VEffects";
    public const string panel_prefab_root = "Assets/VPanels";
    public const string component_prefab_root = "Assets/VComponents";

    public const string FIRST_LOADING_PANEL = "first_loading_panel";
    public const string OTHER_LOADING_PANEL = "other_loading_panel";
    /// <summary>Name of the UI root object.</summary>
    public const string UI_CANVAS_NAME = "Canvas";
    /// <summary>The empty scene passed through between scenes.</summary>
    public const string TransitScene = "Ostrel/Empty";

    /// <summary>Depth distance between panels, in world units.</summary>
    public const int Panel_Z_Interval = 200;
    /// <summary>Camera depth of the first panel.</summary>
    public const int Panel_Depth_Start = 20;
    /// <summary>Camera depth step between panels.</summary>
    public const int Panel_Depth_Interval = 4;

    /// <summary>Animation triggers of the panel states.</summary>
    public const string Opened = "opened";
    public const string Opening = "opening";
    public const string Closed = "closed";
    public const string Closing = "closing";

    /// <summary>The engine's first eight layers; panels put their canvas on <see cref="Layer_UI"/>.</summary>
    public const int Layer_Default = 0;
    public const int Layer_TransparentFX = 1;
    public const int Layer_IgnoreRaycast = 2;
    public const int Layer_Three = 3;
    public const int Layer_Water = 4;
    public const int Layer_UI = 5;
    public const int Layer_Six = 6;
    public const int Layer_Seven = 7;

    /// <summary>Key prefix of the archive module's save methods.</summary>
    public const string ES_Prefix = "ES_";
}
