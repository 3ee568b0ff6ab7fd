namespace MosaicCrew;
