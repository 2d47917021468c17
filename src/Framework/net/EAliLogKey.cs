namespace Ostrel;

/// <summary>Names of the log service's common fields, used by their member names.</summary>
public enum EAliLogKey
{
    user_id = 0,
    game_id = 1,
    os_name = 2,
    first_version = 3,
    current_version = 4,
    first_login_time = 5,
    facebook_id = 6,
}
