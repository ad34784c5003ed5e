-- Entry module: the host runs it once the script archive is loaded.
print("main: demo scripts loaded")
