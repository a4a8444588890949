-- The garden's look, laid over the main camera as a post-processing layer and one global volume: the lamp and the
-- bright sky bloom, the grade is a little warmer and livelier, and what lies far beyond the yard goes soft.
local Post = QvPostProcessing
local DataAsset, SceneObject = Engine.DataAsset, Engine.SceneObject

local camera = Engine.Camera.Main
if camera == nil then
  return
end

local layer = camera.SceneObject:Add(typeof(Post.QvPostProcessLayer))
layer.volumeLayer = camera.CullingMask

local bloom = DataAsset.Create(typeof(Post.QvBloom))
bloom.enabled:Override(true)
bloom.intensity:Override(4)
bloom.threshold:Override(1)

local grading = DataAsset.Create(typeof(Post.QvColorGrading))
grading.enabled:Override(true)
grading.temperature:Override(8)
grading.saturation:Override(12)
grading.contrast:Override(5)

local focus = DataAsset.Create(typeof(Post.QvDepthOfField))
focus.enabled:Override(true)
focus.focusDistance:Override(8)
focus.aperture:Override(4)
focus.focalLength:Override(60)

local profile = Post.QvPostProcessProfile()
profile.settings:Add(bloom)
profile.settings:Add(grading)
profile.settings:Add(focus)

local volume = SceneObject("Garden Look"):Add(typeof(Post.QvPostProcessVolume))
volume.isGlobal = true
volume.sharedProfile = profile
