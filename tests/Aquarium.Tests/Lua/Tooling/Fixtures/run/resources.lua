-- ResMgr is the resource access on the package's manifest: it knows which bundle holds an asset.
local info = ResMgr:GetAssetPathInfo("Res/lua/Launcher.bytes")
print(info.BundleName, info.AssetName)
