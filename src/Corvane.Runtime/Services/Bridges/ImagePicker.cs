using Corvane.Engine.Platform.Bridge;

namespace Corvane.Runtime.Services.Bridges;

/// <summary>Pictures from the camera or the photo album, through the platform's picker.</summary>
[Script("Corvane", AllMembers = true)]
public static class ImagePicker
{
    private static readonly HelperClass helper = new(HelperClass.Package + "ImagePicker");

    /// <summary>Takes a photo; <paramref name="complete"/> gets the picked and the scaled picture's paths, null for none.</summary>
    public static void PickFromCamera(int pickSize, int scaleSize, Action<string?, string?>? complete) =>
        helper.Call("pickFromCamera", pickSize, scaleSize, new PickListener(complete));

    public static void PickFromPhoto(int pickSize, int scaleSize, Action<string?, string?>? complete) =>
        helper.Call("pickFromPhoto", pickSize, scaleSize, new PickListener(complete));

    private sealed class PickListener : BridgeProxy
    {
        public PickListener(Action<string?, string?>? complete)
            : base(HelperClass.Package + "ImagePickListener")
        {
            On<string?, string?>("onPick", (picked, scaled) => Post(complete, picked, scaled));
            On<BridgeObject?, BridgeObject?>("onPick", (picked, scaled) => Post(complete, picked, scaled));
        }

        private static void Post(Action<string?, string?>? complete, string? picked, string? scaled) =>
            SdkScheduler.PostTask(() => complete?.Invoke(picked, scaled));

        private static void Post(Action<string?, string?>? complete, BridgeObject? picked, BridgeObject? scaled) =>
            SdkScheduler.PostTask(() => complete?.Invoke(picked?.ToString(), scaled?.ToString()));
    }
}
