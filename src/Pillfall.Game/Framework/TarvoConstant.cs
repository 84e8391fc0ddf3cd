namespace TarvoGame;

public static class TarvoConstant
{
    /// <summary>The ad networks the ad manager chooses between.</summary>
    public static class AdsType
    {
        public const int FACEBOOK = 0;
        public const int ADMOB = 1;
        public const int APPLOVIN = 2;
        public const int KESTO = 3;
    }

    public static class DeviceType
    {
        public const int UNKNOW = -1;
        public const int EDITOR = 0;
        public const int ANDROID = 1;
        public const int IPHONE = 2;
        public const int WINDOWPHONE = 3;
    }
}
