-- The level's tile sheet, loaded once from its archive; false when the host has none.
return AssetBundleManager.LoadAsset("tilemap.zbk", "TileSheet", TileMap.TileSheet) or false
