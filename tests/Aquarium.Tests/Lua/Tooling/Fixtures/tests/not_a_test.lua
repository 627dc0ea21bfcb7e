error("files not named test_*.lua never run")
